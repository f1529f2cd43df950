/*
 * Tests that FigureBuilder assembles a figure of the right height from its proportions, with named
 * parts that carry one another along. Each test builds on a new object and reads bounds and world
 * matrices straight away, without stepping a frame.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Animation;

public sealed class FigureBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Builds => new() { "Person", "Stubby", "Lanky", "Brute", "Titan" };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Figure_stands_on_its_feet_at_its_full_height_with_every_part_bound(string build)
    {
        // A name without an arm here falls back to Person, so a build added to Builds needs one
        // too.
        FigureProportions p = build switch
        {
            "Stubby" => Figures.Stubby,
            "Lanky" => Figures.Lanky,
            "Brute" => Figures.Brute,
            "Titan" => Figures.Titan,
            _ => Figures.Person,
        };
        var go = new GameObject("figure");
        var m = new Material("m", Color.White);
        Figure f = FigureBuilder.Build(go, p, m, m, m);

        Bounds b = f.Renderer.Bounds;
        Assert.Equal(0f, b.Min.Y, 3);
        // For Brute this is 0.78 + 0.08 + 0.82 + 0.32 + 0.02 = 2.02.
        Assert.Equal(p.LegLength + 0.08f + p.TorsoHeight + p.HeadSize + 0.02f, b.Max.Y, 3);
        Assert.Equal(7, f.Renderer.PartCount);
        Assert.Equal(7, CountDrawnParts(f));
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            Assert.Equal(RigDefinition.Humanoid.GetPartName((BodyPart)i), f[(BodyPart)i].Name);
        }
    }

    [Fact]
    public void Accessory_follows_its_body_part()
    {
        var go = new GameObject("giant");
        var m = new Material("m", Color.White);
        Figure f = FigureBuilder.Build(go, Figures.Brute, m, m, m);
        RenderInstance horn = f.AddAccessory(BodyPart.Head, Meshes.Cone, new Vector3(0f, 0.5f, 0f), new Vector3(0.2f));
        Vector3 before = Vector3.Transform(Vector3.Zero, horn.WorldMatrix);

        // The head is carried by the torso, so a 90° bow turns the horn's height above the torso's
        // pivot into forward distance: it moves towards +Z and down.
        f[BodyPart.Torso].LocalRotation = VectorMath.Euler(90f, 0f, 0f); // bow forward

        Vector3 after = Vector3.Transform(Vector3.Zero, horn.WorldMatrix);
        Assert.True(after.Z > before.Z + 0.5f && after.Y < before.Y - 0.5f, $"{before} -> {after}");
        Assert.Equal(8, f.Renderer.PartCount);
    }

    private static int CountDrawnParts(Figure f)
    {
        int n = 0;
        foreach (RenderInstance i in f.Renderer.Instances)
        {
            // A part counts as drawn only if it has a batch, so the result can fall short of
            // PartCount.
            n += i.Batch is not null ? 1 : 0;
        }
        return n;
    }
}
