using System.Numerics;

namespace CityGiants.Desktop.Rendering;

/// <summary>A mesh made by the host itself, in engine space, before it is uploaded (<see cref="GpuMesh.Upload(MeshData)"/>).</summary>
internal sealed record MeshData(string Name, Vector3[] Positions, Vector3[] Normals, int[] Indices);
