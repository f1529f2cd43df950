using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

// A level gain takes the whole band at once; on screen each minion is seen flying into its giant
// and shrinking away. The flyers are stand-ins of the minions, kept ready from the start.
public sealed partial class ActionFeel
{
    /// <summary>Stand-ins flying at once at most; a bigger band sends an even pick of its minions.</summary>
    public const int GHOSTS = 48;

    /// <summary>Seconds one flight takes, and the spread of the starts over the band.</summary>
    private const float GHOST_TIME = 0.3f;
    private const float GHOST_STAGGER = 0.12f;

    /// <summary>A minion's stand-in: a figure that only draws. Scene data.</summary>
    internal Template? _ghostTemplate;

    private readonly Ghost[] _ghosts = new Ghost[GHOSTS];
    private readonly MaterialPropertyBlock _tint = new();
    private bool _ghostsMade;

    protected override void Start()
    {
        if (_ghostTemplate is null)
        {
            return;
        }
        for (int i = 0; i < GHOSTS; i++)
        {
            GameObject go = _ghostTemplate.Create(Vector3.Zero);
            go.Transform.SetParent(Transform, true);
            go.SetActive(false);
            _ghosts[i] = new Ghost { Object = go, Renderers = go.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray(), Age = -1f };
        }
        _ghostsMade = true;
    }

    private void Absorb(PlayerController player)
    {
        ReadOnlySpan<Vector3> band = ActionFeedback.LastBand;
        if (!_ghostsMade || band.Length == 0)
        {
            return;
        }
        int n = Math.Min(band.Length, GHOSTS);
        _tint.Clear();
        _tint.SetColor(ShaderProperty.BaseColor, player.Stats.Color);
        for (int i = 0; i < n; i++)
        {
            ref Ghost g = ref _ghosts[i];
            g.From = band[i * band.Length / n];
            g.Age = -GHOST_STAGGER * i / n;
            g.Object.Transform.Position = g.From;
            g.Object.Transform.LocalScale = Vector3.One;
            g.Object.SetActive(true);
            for (int r = 0; r < g.Renderers.Length; r++)
            {
                g.Renderers[r].SetPropertyBlock(_tint);
            }
        }
    }

    private void StepGhosts(PlayerController? player, float delta)
    {
        if (!_ghostsMade)
        {
            return;
        }
        Vector3 into = player is null ? Vector3.Zero : player.Transform.Position + new Vector3(0f, 0.45f * HeadHeight(player), 0f);
        for (int i = 0; i < GHOSTS; i++)
        {
            ref Ghost g = ref _ghosts[i];
            if (!g.Object.ActiveSelf)
            {
                continue;
            }
            g.Age += delta;
            if (player is null || g.Age >= GHOST_TIME)
            {
                g.Object.SetActive(false);
                continue;
            }
            float f = Math.Clamp(g.Age / GHOST_TIME, 0f, 1f);
            // Slow off the mark, then swallowed: the last stretch is the fastest.
            float e = f * f;
            Vector3 at = Vector3.Lerp(g.From, into, e) + new Vector3(0f, 1.5f * MathF.Sin(MathF.PI * f), 0f);
            g.Object.Transform.Position = at;
            g.Object.Transform.LocalScale = new Vector3(1f - 0.85f * e);
        }
    }

    private struct Ghost
    {
        public GameObject Object;
        public Renderer[] Renderers;
        public Vector3 From;
        public float Age;
    }
}
