using System.Numerics;
using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Storage;
using CityGiants.Game.City;
using CityGiants.Game.Feel;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Tests;

public sealed class ClearViewRoundTests : IDisposable
{
    // Drawn opacity above which a piece over the giant counts as hiding it.
    private const float SEEN_THROUGH = CameraClearView.MOST_IN_FRONT + 1e-4f;

    private readonly HeadlessHost _host = new(seed: 4);

    public void Dispose()
    {
        _host.World.Scenes.Register("clear-view-teardown", static () => { });
        _host.LoadScene("clear-view-teardown");
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    [Fact]
    public void Through_a_whole_bot_round_nothing_opaque_is_drawn_over_the_players_giant()
    {
        StoredSettings.Store = new SettingsStore();
        GameScenes.Register();
        _host.LoadScene(GameScenes.CITY);
        _host.StepFrames(2);
        GameUIManager.Instance!.GameStart();
        StartScreenManager.Instance!.GameStart();
        var bot = new RoundBot(_host.World);
        bot.BeginRound();
        PlayerController player = PlayerController.Player!;
        List<Renderer> own = player.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        var hidden = new List<string>();
        int fadedFrames = 0;

        for (int frame = 0; frame < 60 * 60 && hidden.Count < 5; frame++)
        {
            bot.Steer();
            _host.StepFrames(1);
            Camera camera = Camera.Main!;
            // What the window does before it draws a frame.
            RenderWorld.Current.Present(camera, _host.FrameDelta);
            if (GameObject.FindObjectOfType<CameraClearView>()!.Faded.Count > 0)
            {
                fadedFrames++;
            }
            foreach ((Renderer piece, float opacity) in OpaqueOverGiant(camera, own))
            {
                hidden.Add($"frame {frame}: {piece.GameObject.Name} drawn at {opacity:0.00} over the giant at {player.Transform.Position}");
            }
        }

        Assert.Empty(hidden);
        Assert.True(fadedFrames > 60, $"something stood in the way in only {fadedFrames} frames; the round proves little");
    }

    // Rays from the eye to points down the middle of the giant's drawn body; every piece a ray meets
    // before its point, drawn more opaque than a ghost, hides the giant. People and minions are too
    // small to hide it, and the ground lies under it.
    private static IEnumerable<(Renderer, float)> OpaqueOverGiant(Camera camera, List<Renderer> own)
    {
        Bounds body = default;
        bool any = false;
        foreach (Renderer r in own)
        {
            if (r.IsRegistered)
            {
                if (any)
                {
                    body.Encapsulate(r.Bounds);
                }
                else
                {
                    body = r.Bounds;
                    any = true;
                }
            }
        }
        if (!any)
        {
            yield break;
        }
        Vector3 eye = camera.Transform.Position;
        Vector3 right = camera.Transform.Right;
        Bounds reach = body;
        reach.Encapsulate(eye);
        var samples = new List<Vector3>();
        for (int u = -1; u <= 1; u++)
        {
            for (int v = -2; v <= 2; v++)
            {
                samples.Add(body.Center + right * (u * 0.3f * MathF.Min(body.Extents.X, body.Extents.Z)) + Vector3.UnitY * (v * 0.4f * body.Extents.Y));
            }
        }
        var reported = new HashSet<Renderer>();
        foreach (RenderBatch batch in RenderWorld.Current.Batches)
        {
            foreach (RenderInstance instance in batch.Instances.ToArray())
            {
                Bounds b = instance.WorldBounds;
                Vector3 e = b.Extents;
                Renderer r = instance.Renderer;
                if (!b.Intersects(reach) || e.X > CameraClearView.GROUND || e.Z > CameraClearView.GROUND
                    || 2f * MathF.Max(e.Y, MathF.Max(e.X, e.Z)) < CameraClearView.SMALL || own.Contains(r) || reported.Contains(r))
                {
                    continue;
                }
                float opacity = DrawnOpacity(r);
                if (opacity < SEEN_THROUGH)
                {
                    continue;
                }
                foreach (Vector3 p in samples)
                {
                    Vector3 d = p - eye;
                    float length = d.Length();
                    if (Enters(b, eye, d / length, out float t) && t < length - 0.05f)
                    {
                        reported.Add(r);
                        yield return (r, opacity);
                        break;
                    }
                }
            }
        }
    }

    private static float DrawnOpacity(Renderer r)
    {
        float most = 0f;
        for (int s = 0; s < r.MaterialCount; s++)
        {
            most = MathF.Max(most, r.GetColor(s).A);
        }
        return most * r.DrawFade;
    }

    // Where a ray from o along unit d first enters the box (0 when it starts inside).
    private static bool Enters(in Bounds b, Vector3 o, Vector3 d, out float t)
    {
        float t0 = 0f, t1 = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
            float hi = axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < lo || oa > hi)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            float a = (lo - oa) / da, c = (hi - oa) / da;
            t0 = MathF.Max(t0, MathF.Min(a, c));
            t1 = MathF.Min(t1, MathF.Max(a, c));
        }
        t = t0;
        return t0 <= t1;
    }
}
