using System.Numerics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>One instanced draw of a frame as the scene renderer made it: mesh, material, instances, pass, and whether the drawing was handed to the driver after it.</summary>
internal sealed record FrameDraw(GpuMesh Mesh, Material Material, Matrix4x4[] Instances, bool SeeThrough, bool SubmittedAfter);
