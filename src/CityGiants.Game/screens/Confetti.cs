using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// Paper pieces of many colours drifting down over an element, swaying and turning, for a win.
/// Runs on real time (the game is frozen under the results); the pieces are made once and go round
/// from the bottom to the top again, so it costs nothing beyond moving them.
/// </summary>
public sealed class Confetti : Behaviour
{
    /// <summary>Pieces in the air at once.</summary>
    public const int PIECES = 36;

    /// <summary>Canvas units a piece falls per second (the slowest; the fastest falls twice as fast).</summary>
    public const float FALL_SPEED = 140f;

    private static readonly Color[] Colors =
    [
        Color.FromBytes(255, 200, 40), Color.FromBytes(230, 60, 70), Color.FromBytes(40, 200, 110),
        Color.FromBytes(60, 150, 255), Color.FromBytes(250, 120, 200), Color.FromBytes(255, 255, 255),
    ];

    private readonly RectTransform[] _pieces = new RectTransform[PIECES];
    private readonly Vector4[] _motion = new Vector4[PIECES];
    private RectTransform? _area;
    private float _time;

    /// <summary>Seconds since the celebration began.</summary>
    public float Age => _time;

    protected override void Awake()
    {
        _area = GetComponent<RectTransform>();
        // Fixed, evenly spread looks, so no random number of the game is drawn for a decoration.
        for (int i = 0; i < PIECES; i++)
        {
            float u = Fraction(i * 0.618034f);
            float v = Fraction(i * 0.414214f + 0.3f);
            Image piece = UIBuilder.Image("Piece", _area!, Colors[i % Colors.Length]);
            RectTransform r = piece.RectTransform;
            r.AnchorMin = r.AnchorMax = new Vector2(u, 1f);
            r.SizeDelta = i % 3 == 0 ? new Vector2(10f, 18f) : new Vector2(14f, 9f);
            // x: sway phase, y: fall speed factor, z: spin in degrees per second, w: start height.
            _motion[i] = new Vector4(v * MathF.Tau, 1f + v, (i % 2 == 0 ? 1f : -1f) * (120f + 240f * u), v);
            _pieces[i] = r;
        }
    }

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (_area is null)
        {
            return;
        }
        _time += Time.UnscaledDeltaTime;
        float height = _area.Rect.Height + 40f;
        for (int i = 0; i < PIECES; i++)
        {
            Vector4 m = _motion[i];
            float fallen = (m.W * height + _time * FALL_SPEED * m.Y) % height;
            float sway = MathF.Sin(_time * 2.2f + m.X) * 18f;
            _pieces[i].AnchoredPosition = new Vector2(sway, 20f - fallen);
            _pieces[i].Rotation = (_time * m.Z) % 360f;
        }
    }

    private static float Fraction(float x) => x - MathF.Floor(x);
}
