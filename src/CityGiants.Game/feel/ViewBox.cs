using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Feel;

/// <summary>
/// What boxes cover as the camera sees them: the range of their corners' view slopes (x and y over
/// depth, so no screen size is needed) and of their depths. A box reaching behind the camera's near
/// plane covers the whole view.
/// </summary>
internal struct ViewBox
{
    public float X0, X1, Y0, Y1;
    public float NearDepth, FarDepth;

    public static ViewBox Empty => new()
    {
        X0 = float.PositiveInfinity, Y0 = float.PositiveInfinity, X1 = float.NegativeInfinity, Y1 = float.NegativeInfinity,
        NearDepth = float.PositiveInfinity, FarDepth = float.NegativeInfinity,
    };

    public readonly bool IsValid => X0 <= X1 && Y0 <= Y1;

    /// <summary>Takes in the eight corners of <paramref name="bounds"/>.</summary>
    public void Add(Camera camera, in Bounds bounds)
    {
        System.Numerics.Vector3 min = bounds.Min, max = bounds.Max;
        float near = camera.NearClipPlane;
        for (int c = 0; c < 8; c++)
        {
            var corner = new System.Numerics.Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            System.Numerics.Vector3 v = camera.WorldToView(corner);
            NearDepth = MathF.Min(NearDepth, v.Z);
            FarDepth = MathF.Max(FarDepth, v.Z);
            if (v.Z < near)
            {
                X0 = Y0 = float.NegativeInfinity;
                X1 = Y1 = float.PositiveInfinity;
                continue;
            }
            float sx = v.X / v.Z, sy = v.Y / v.Z;
            X0 = MathF.Min(X0, sx);
            X1 = MathF.Max(X1, sx);
            Y0 = MathF.Min(Y0, sy);
            Y1 = MathF.Max(Y1, sy);
        }
    }

    /// <summary>The same box grown by <paramref name="share"/> of its width and height on every side.</summary>
    public readonly ViewBox Widened(float share)
    {
        ViewBox w = this;
        float dx = (X1 - X0) * share, dy = (Y1 - Y0) * share;
        w.X0 -= dx;
        w.X1 += dx;
        w.Y0 -= dy;
        w.Y1 += dy;
        return w;
    }

    public readonly bool Overlaps(in ViewBox other) => X0 <= other.X1 && other.X0 <= X1 && Y0 <= other.Y1 && other.Y0 <= Y1;
}
