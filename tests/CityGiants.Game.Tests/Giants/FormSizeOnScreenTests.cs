/*
 * Checks that the player's giant looks clearly bigger with each level by measuring its bodies in
 * pixels through the game camera. The test loads the real city scene, moves the camera to the
 * offset of a form's level, projects the top and bottom of that form's bounds to the screen, and
 * then compares neighbouring heights. The settings store is static and outlives the host, so both
 * the set-up and Dispose put a fresh one in place.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Storage;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;
using Xunit.Abstractions;

namespace CityGiants.Game.Tests.Giants;

public sealed class FormSizeOnScreenTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // An empty scene replaces the city while the host still runs, so this load has to come
        // before the host is disposed.
        _host.World.Scenes.Register("form-size-teardown", static () => { });
        _host.LoadScene("form-size-teardown");
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    [Fact]
    public void Each_form_stands_at_least_15_percent_taller_on_screen_than_the_one_before_at_its_levels_camera()
    {
        StoredSettings.Store = new SettingsStore();
        GameScenes.Register();
        _host.LoadScene(GameScenes.CITY);
        _host.StepFrames(2);
        PlayerController player = PlayerController.Player!;
        IReadOnlyList<PlayerForm> forms = player.GetComponent<GiantTransformer>()!.Forms;
        Camera camera = Camera.Main!;
        // Rotation and position are read once, before the loop moves the camera, so that only the
        // offset and the body differ between measurements.
        Quaternion view = camera.Transform.Rotation;
        Vector3 at = player.Transform.Position;
        foreach (PlayerForm form in forms)
        {
            form.formObject!.SetActive(false);
        }

        var pixels = new float[forms.Count];
        for (int k = 0; k < forms.Count; k++)
        {
            // Form k is worn at level k + 1, seen from that level's camera offset.
            Assert.True(player.TryGetCameraOffset(k + 1, out Vector3 offset));
            camera.Transform.SetPositionAndRotation(at + offset, view);
            GameObject body = forms[k].formObject!;
            body.SetActive(true);
            Bounds b = default;
            List<Renderer> renderers = body.GetComponentsInChildren<Renderer>();
            for (int r = 0; r < renderers.Count; r++)
            {
                // The first renderer seeds the box, because growing the default bounds would
                // stretch it to include the world origin.
                if (r == 0)
                {
                    b = renderers[r].Bounds;
                }
                else
                {
                    b.Encapsulate(renderers[r].Bounds);
                }
            }
            body.SetActive(false);
            float top = camera.WorldToScreenPoint(new Vector3(b.Center.X, b.Max.Y, b.Center.Z)).Y;
            float feet = camera.WorldToScreenPoint(new Vector3(b.Center.X, b.Min.Y, b.Center.Z)).Y;
            pixels[k] = top - feet;
            output.WriteLine($"form {k + 1} ({body.Name}): {pixels[k]:0.0} px of {Screen.Height}");
        }
        for (int k = 1; k < pixels.Length; k++)
        {
            // If the form before stands 100 px tall, this one needs at least 115 px.
            Assert.True(pixels[k] >= 1.15f * pixels[k - 1], $"form {k + 1} stands {pixels[k]:0.0} px tall, form {k} {pixels[k - 1]:0.0} px");
        }
    }
}
