using System.Numerics;

namespace CityGiants.Desktop.Rendering;

/// <summary>One instanced draw of a frame as the scene renderer made it: mesh, instances, pass, and whether the drawing was handed to the driver after it.</summary>
internal sealed record FrameDraw(GpuMesh Mesh, Matrix4x4[] Instances, bool SeeThrough, bool SubmittedAfter);
