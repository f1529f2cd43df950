using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Cameras;

// The view volume, for skipping what the camera cannot see.
public sealed partial class Camera
{
    // Six planes (inward normal, offset): a point p is inside a plane when dot(n, p) >= offset.
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frustumVersion = -1;
    private int _frustumScreenVersion = -1;
    private Vector3 _frustumLens;

    /// <summary>
    /// False when the box lies wholly outside the camera's view volume (between the near and far
    /// planes, within the field of view). Boxes near the volume's corners may count as seen.
    /// </summary>
    public bool IsVisible(in Bounds worldBounds)
    {
        EnsureFrustum();
        Vector3 c = worldBounds.Center;
        Vector3 e = worldBounds.Extents;
        for (int i = 0; i < 6; i++)
        {
            Vector4 plane = _planes[i];
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            // The corner farthest along the inward normal.
            var corner = new Vector3(c.X + (n.X >= 0f ? e.X : -e.X), c.Y + (n.Y >= 0f ? e.Y : -e.Y), c.Z + (n.Z >= 0f ? e.Z : -e.Z));
            if (Vector3.Dot(n, corner) < plane.W)
            {
                return false;
            }
        }
        return true;
    }

    private void EnsureFrustum()
    {
        var lens = new Vector3(_fieldOfView, NearClipPlane, FarClipPlane);
        if (_frustumVersion == Transform.Version && _frustumScreenVersion == Screen.Version && _frustumLens == lens)
        {
            return;
        }
        _frustumVersion = Transform.Version;
        _frustumScreenVersion = Screen.Version;
        _frustumLens = lens;
        Vector3 position = Transform.Position;
        Vector3 f = Transform.Forward;
        Vector3 r = Transform.Right;
        Vector3 u = Transform.Up;
        float tanV = MathF.Tan(_fieldOfView * 0.5f * VectorMath.Deg2Rad);
        float tanH = tanV * Aspect;
        float ahead = Vector3.Dot(f, position);
        _planes[0] = new Vector4(f, ahead + NearClipPlane);
        _planes[1] = new Vector4(-f, -(ahead + FarClipPlane));
        SetSide(2, r + f * tanH, position);
        SetSide(3, -r + f * tanH, position);
        SetSide(4, u + f * tanV, position);
        SetSide(5, -u + f * tanV, position);
    }

    private void SetSide(int index, Vector3 normal, Vector3 position)
    {
        Vector3 n = VectorMath.Normalized(normal);
        _planes[index] = new Vector4(n, Vector3.Dot(n, position));
    }
}
