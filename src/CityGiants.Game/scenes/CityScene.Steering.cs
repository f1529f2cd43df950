using System.Numerics;
using CityGiants.Engine.Input;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Scenes;

// How the player steers: the floating joystick on its own screen canvas, under the screens, so a
// press on any button goes to the button and every other press steers; and the camera's pull-back
// as the giant grows.
public sealed partial class CityScene
{
    /// <summary>Camera offset from level 2 on, the base of the higher levels' (10 % further back per level).</summary>
    public static readonly Vector3 TITANS_CAMERA_OFFSET = new(0f, 19f, -23f);

    /// <summary>The player's on-screen joystick.</summary>
    public FloatingJoystick Joystick { get; private set; } = null!;

    private void AddSteering(PlayerController player)
    {
        Canvas canvas = UIBuilder.ScreenCanvas("Steering", sortingOrder: 5);
        Joystick = FloatingJoystick.Create(canvas.RectTransform);
        player.JoyStick = Joystick;
        player.TitansCamera = TITANS_CAMERA_OFFSET;
    }
}
