using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Desktop.Rendering;

/// <summary>This frame's view volume of the main camera, for skipping what it cannot see.</summary>
internal sealed class Frustum : IVisibilityTest
{
    private Vector3 _position;
    private Quaternion _toView = Quaternion.Identity;
    private float _tanX;
    private float _tanY;
    private float _far = 1000f;

    public void Set(Camera camera, float aspect)
    {
        _position = camera.Transform.Position;
        _toView = Quaternion.Inverse(camera.Transform.Rotation);
        _tanY = MathF.Tan(camera.FieldOfView * 0.5f * VectorMath.Deg2Rad);
        _tanX = _tanY * aspect;
        _far = camera.FarClipPlane;
    }

    public bool IsVisible(in Bounds worldBounds)
    {
        Vector3 v = Vector3.Transform(worldBounds.Center - _position, _toView);
        float r = worldBounds.Extents.Length();
        if (v.Z < -r || v.Z > _far + r)
        {
            return false;
        }
        // Compare against the side planes, widened by the box's radius (a cheap, safe sphere test).
        float z = MathF.Max(v.Z, 0f);
        return MathF.Abs(v.X) <= z * _tanX + r * 1.5f && MathF.Abs(v.Y) <= z * _tanY + r * 1.5f;
    }
}
