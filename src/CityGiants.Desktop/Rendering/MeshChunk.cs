using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Rendering;

/// <summary>An uploaded piece of a sub-mesh and the box (mesh space) its triangles lie in.</summary>
internal sealed record MeshChunk(GpuMesh Mesh, Bounds Bounds);
