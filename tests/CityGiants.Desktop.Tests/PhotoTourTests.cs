/*
 * Runs a PhotoTour through a real game session with a lens that takes notes instead of pictures,
 * then checks which moments were taken, in what order and in what state of the game. RunTour sets
 * up the session, the money and the lens, and hands back the tour, its notes and its exit code.
 * One test runs the tour's own moments, the other a short list with a moment that never comes.
 */
using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Desktop.Tests;

public class PhotoTourTests
{
    /// <summary>A lens that writes no pictures but notes what the game showed when each was taken.</summary>
    private sealed class NotingLens : ITourLens
    {
        public List<(string Name, bool Paused, int Level, int Money)> Shots { get; } = [];

        public void SyncScreen()
        {
        }

        public void Draw(bool paused)
        {
        }

        public bool Shoot(string path, bool paused)
        {
            // The state is read at the moment of the shot, since the game moves on afterwards.
            // Level is 0 while there is no player, as before a round.
            Shots.Add((Path.GetFileNameWithoutExtension(path), paused, PlayerController.Player?.Stats.Level ?? 0, StoredSettings.GetInt(StoredKeys.MONEY)));
            return true;
        }

        public void Resize(int width, int height)
        {
        }
    }

    private static (PhotoTour Tour, NotingLens Lens, int Code) RunTour(int seed, IReadOnlyList<TourMoment>? moments = null, int money = WindowHost.TOUR_MONEY)
    {
        // A folder name of its own keeps runs from sharing saved data or pictures.
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            using GameSession session = GameSession.Start(new HostOptions { Seed = seed, DataDir = Path.Combine(folder, "data"), NoAnalytics = true }, LogLevel.Error);
            // The money is set after the session has started and before the tour runs, so the shop
            // moments begin from a known sum.
            StoredSettings.SetInt(StoredKeys.MONEY, money);
            var lens = new NotingLens();
            var tour = new PhotoTour(Path.Combine(folder, "shots"), session.World, lens, TextWriter.Null, moments);
            int code = tour.Run();
            return (tour, lens, code);
        }
        finally
        {
            // The session is disposed on leaving the try block, before this runs, so the folder is
            // deleted only after the game has let go of it.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_tour_finds_every_moment_of_its_round_and_takes_each_when_the_game_shows_it()
    {
        (PhotoTour tour, NotingLens lens, int code) = RunTour(HostOptions.DEFAULT_TOUR_SEED);

        Assert.Equal(0, code);
        Assert.Empty(tour.Missed);
        string[] names = [.. lens.Shots.Select(s => s.Name)];
        // The first five shots and the last eleven, ten menu pages and the results, have a fixed
        // order. The four between them come as the round happens to bring them, so they are sorted
        // before comparing.
        Assert.Equal(["loading", "start", "shop-bought", "shop-short", "round-start"], names[..5]);
        Assert.Equal([.. Paused, "results"], names[^(Paused.Length + 1)..]);
        Assert.Equal(["collapse", "fight", "first-meal", "level-up"], names[5..^(Paused.Length + 1)].Order());
        var shot = lens.Shots.ToDictionary(s => s.Name);
        // The shop picture shows the purchase made, the next one a purchase refused; the level-up picture a giant past level 1.
        Assert.Equal(WindowHost.TOUR_MONEY - 50, shot["shop-bought"].Money);
        Assert.Equal(WindowHost.TOUR_MONEY - 50, shot["shop-short"].Money);
        Assert.Equal(WindowHost.TOUR_MONEY, shot["start"].Money);
        Assert.True(shot["level-up"].Level >= 2);
        // Exactly the menu shots are taken paused; a paused shot of play, or a menu shot without
        // the pause, would fail.
        Assert.Equal(Paused, lens.Shots.Where(s => s.Paused).Select(s => s.Name));
    }

    // The pause menu and each settings page, at the full window and at the smallest.
    private static readonly string[] Paused =
    [
        "pause", "settings-sound", "settings-picture", "settings-play", "settings-keys",
        "pause-small", "settings-sound-small", "settings-picture-small", "settings-play-small", "settings-keys-small",
    ];

    [Fact]
    public void A_moment_that_never_comes_is_named_as_missed_and_the_tour_fails_after_taking_the_rest()
    {
        // The second moment gives up once more than 1 s has passed. It must cost only itself: the
        // third is still taken, and the exit code becomes 1.
        TourMoment[] moments =
        [
            new("start", s => s.OnStartScreen) { InOrder = true },
            new("never", _ => false) { GiveUp = s => s.Seconds > 1f },
            new("after", _ => true) { InOrder = true },
        ];
        (PhotoTour tour, NotingLens lens, int code) = RunTour(3, moments);

        Assert.Equal(1, code);
        Assert.Equal(["never"], tour.Missed);
        Assert.Equal(["start", "after"], lens.Shots.Select(s => s.Name));
    }
}
