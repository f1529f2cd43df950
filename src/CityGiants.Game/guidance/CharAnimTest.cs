using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Game.Core;

namespace CityGiants.Game.Guidance;

/// <summary>A developer's harness: keys 1 to 9 and the colon cross-fade the baked player to the listed clips.</summary>
public sealed class CharAnimTest : Behaviour
{
    private static readonly Key[] Keys =
    [
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Colon,
    ];

    // Scene data.
    internal BakedAnimator? _animator;
    internal readonly List<string> _animNames = [];

    // The listed clips are the figures' own, asked for by name.
    protected override void Awake() => FigureClips.Register();

    protected override void Update()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!GameInput.GetKeyDown(Keys[i]))
            {
                continue;
            }
            if (i < _animNames.Count)
            {
                _animator?.CrossFade(_animNames[i]);
            }
            return;
        }
    }
}
