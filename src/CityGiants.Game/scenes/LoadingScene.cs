/*
 * Assembles the loading card in one pass, with no yields, unlike the city's stepwise build.
 * Everything drawn hangs from one canvas, while the loader sits on its own object. Build keeps no
 * state: its only link to later progress is the bar image handed to the loader at the end.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The loading scene: a full-screen card with the game's name and a progress bar, and the
/// <see cref="LoadingManager"/> that loads the next city behind it.
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// GameScenes registers this scene under its own constant, LOADING_SCENE, so the two strings
    /// must stay equal.
    /// </summary>
    public const string NAME = LoadingManager.LOADING_SCENE_NAME;

    /// <summary>Builds the scene's objects (register it under <see cref="NAME"/>).</summary>
    public static void Build()
    {
        // The city's steering and marker canvases use order 5, so 100 sorts the card above them.
        Canvas canvas = UIBuilder.ScreenCanvas("LoadingScreen", sortingOrder: 100);
        RectTransform root = canvas.RectTransform;

        UIBuilder.Image("Background", root, ScreenStyle.Night).RectTransform.Stretch();
        UIBuilder.Image("Glow", root, ScreenStyle.Sky.WithAlpha(0.12f), Engine.UI.SpriteShape.Circle)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 520f));

        TextLabel title = UIBuilder.Text("Title", root, "CITY GIANTS", ScreenStyle.TITLE_SIZE, ScreenStyle.Ink);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1000f, 110f));

        TextLabel hint = UIBuilder.Text("Hint", root, "Loading the city…", ScreenStyle.BODY_SIZE, ScreenStyle.MutedInk);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(800f, 44f));

        Image track = UIBuilder.Image("ProgressTrack", root, ScreenStyle.Panel, Engine.UI.SpriteShape.Rounded);
        track.CornerRadius = 14f;
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(640f, 28f));

        // Parented to the track and inset 4 on each side, so a 640 by 28 track leaves 632 by 20
        // for the bar.
        Image bar = UIBuilder.FilledImage("ProgressBar", track.RectTransform, ScreenStyle.Gold, fill: 0f, shape: Engine.UI.SpriteShape.Rounded);
        bar.CornerRadius = 14f;
        bar.RectTransform.Stretch(4f, 4f, 4f, 4f);

        var loader = new GameObject("LoadingManager");
        LoadingManager manager = loader.AddComponent<LoadingManager>();
        manager._progressImage = bar;
    }
}
