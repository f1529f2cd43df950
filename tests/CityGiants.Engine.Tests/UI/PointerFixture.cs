/*
 * Feeds pointer position, button and scroll into the input system and runs a frame after each
 * change, so that a test can read the result at once. The host belongs to the caller.
 */
using System.Numerics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;

namespace CityGiants.Engine.Tests.UI;

/// <summary>Drives the pointer the way the desktop host does: push a state, run a frame.</summary>
internal sealed class PointerFixture(HeadlessHost host)
{
    private InputSystem Input => host.World.GetSystem<InputSystem>();

    public void Press(Vector2 at)
    {
        Input.SetPointerPosition(at);
        Input.SetPointerButton(PointerButton.Primary, true);
        host.StepFrames(1);
    }

    public void MoveTo(Vector2 at)
    {
        Input.SetPointerPosition(at);
        host.StepFrames(1);
    }

    public void Release(Vector2 at)
    {
        Input.SetPointerPosition(at);
        Input.SetPointerButton(PointerButton.Primary, false);
        host.StepFrames(1);
    }

    public void Tap(Vector2 at)
    {
        // Press and release run in separate frames, so a tap takes two.
        Press(at);
        Release(at);
    }

    public void Wheel(Vector2 at, float notches)
    {
        Input.SetPointerPosition(at);
        Input.AddScroll(notches);
        host.StepFrames(1);
    }
}
