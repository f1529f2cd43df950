using System.Globalization;
using System.Numerics;
using System.Text;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Storage;
using CityGiants.Game.City;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Scenes;

// The next round's city, loaded after a round was played, stands exactly as the first one of a run:
// the same objects in the same order with the same poses, flags and components, the same renderers
// in the same drawing order. Whatever a load keeps from the one before must start like new.
public sealed class CityReloadTests
{
    [Fact]
    public void The_city_reloaded_after_a_round_stands_as_the_first_city_of_a_run()
    {
        List<string> first;
        using (var host = new HeadlessHost())
        {
            StoredSettings.Store = new SettingsStore();
            GameScenes.Register();
            LoadingManager.LoadNextScene(GameScenes.CITY);
            WaitForCity(host);
            first = Signature(host.World);
        }

        List<string> second;
        IReadOnlyList<Shot> shotsBefore;
        using (var host = new HeadlessHost())
        {
            StoredSettings.Store = new SettingsStore();
            GameScenes.Register();
            LoadingManager.LoadNextScene(GameScenes.CITY);
            WaitForCity(host);
            shotsBefore = Sounds()._shots.ToList();
            GameUIManager.Instance!.GameStart();
            StartScreenManager.Instance!.GameStart();
            host.StepSeconds(20f);
            GameObject.FindObjectOfType<LoseScreenManager>(includeInactive: true)!.ReloadGame();
            WaitForCity(host);
            second = Signature(host.World);
            // The sounds are made once per run, so a host's loaded copies serve every round.
            Assert.Equal(shotsBefore.Select(s => s.Clip), Sounds()._shots.Select(s => s.Clip));
        }

        Assert.True(first.Count > 1000);
        FirstDifference(first, second);
    }

    private const int SEED = 7;

    // Through the loading scene, as every city load goes, and two frames more so every part has started.
    // The old city is gone once the loading scene shows: from there both loads draw the same numbers.
    private static void WaitForCity(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.LOADING_SCENE, 10));
        Rng.Seed(SEED);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.CITY, 60));
        host.StepFrames(2);
    }

    private static AudioShotsManager Sounds() => GameObject.FindObjectOfType<AudioShotsManager>(includeInactive: true)!;

    // Says where two signatures part, so a failure names the first object that differs.
    private static void FirstDifference(List<string> expected, List<string> actual)
    {
        int n = Math.Min(expected.Count, actual.Count);
        for (int i = 0; i < n; i++)
        {
            Assert.True(expected[i] == actual[i], $"line {i}: expected\n  {expected[i]}\nbut the reloaded city has\n  {actual[i]}");
        }
        Assert.Equal(expected.Count, actual.Count);
    }

    private static List<string> Signature(World world)
    {
        var lines = new List<string>();
        var roots = new List<GameObject>();
        world.GetRootObjects(roots);
        foreach (GameObject root in roots)
        {
            Describe(root.Transform, 0, lines);
        }
        foreach (Renderer renderer in world.GetSystem<RenderWorld>().Renderers)
        {
            lines.Add($"drawn {renderer.GameObject.Name} {renderer.GetType().Name}");
        }
        return lines;
    }

    private static void Describe(Transform t, int depth, List<string> lines)
    {
        GameObject go = t.GameObject;
        var line = new StringBuilder();
        line.Append(' ', depth).Append(go.Name).Append(go.ActiveSelf ? " on " : " off ").Append(go.Tag).Append(' ').Append(go.Layer);
        Append(line, t.LocalPosition);
        Append(line, t.LocalScale);
        Quaternion r = t.LocalRotation;
        Append(line, new Vector3(r.X, r.Y, r.Z));
        line.Append(' ').Append(BitConverter.SingleToInt32Bits(r.W).ToString("x8", CultureInfo.InvariantCulture));
        var components = new List<Component>();
        go.GetComponents(components);
        foreach (Component c in components)
        {
            line.Append(' ').Append(c.GetType().Name);
            if (c is Behaviour b)
            {
                line.Append(b.Enabled ? "+" : "-");
            }
        }
        lines.Add(line.ToString());
        for (int i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i), depth + 1, lines);
        }
    }

    private static void Append(StringBuilder line, Vector3 v) =>
        line.Append(string.Create(CultureInfo.InvariantCulture,
            $" {BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}"));
}
