using CityGiants.Engine.Timing;
using CityGiants.Game.City;

namespace CityGiants.Game.Giants;

public partial class GiantController
{
    /// <summary>From this level on a level gain changes only the label and the protection.</summary>
    private const int LAST_GROWING_LEVEL = 20;

    /// <summary>Catch radius gained per level, before the size multiplier.</summary>
    private const float RADIUS_PER_LEVEL = 0.2f;

    private static readonly Engine.UI.NumberText LevelTexts = new("Lv.", "", prepared: 64);

    /// <summary>The giant took one unit of food: a person, or a minion handed over or found.</summary>
    public virtual void Eat()
    {
        Stats.Feed(Variables.PeopleFeedPoints);
        SetProgress(Stats.FeedPoints / (float)Stats.FeedToNextLvl);
    }

    /// <summary>The record gained a level: protection, labels, speed, catch radius and the next form.</summary>
    protected virtual void LvlUp()
    {
        _invicableTime = Time.TimeSinceLevelLoad;
        ActionFeedback.LevelUp(GameObject, IsPlayer, Stats.Level, giantTransformer?.Minions);
        SetProgress(0f);
        ShowLevel();
        if (Stats.Level >= LAST_GROWING_LEVEL)
        {
            return;
        }
        UpdateCollider();
        UpdateSpeed();
        giantTransformer?.LvlUp();
    }

    private void UpdateCollider()
    {
        if (_catchSphere is not null)
        {
            _catchSphere.Radius = _defaultRadiusCollider + Variables.PlayerSizeMultiplier * RADIUS_PER_LEVEL * Stats.Level;
        }
    }

    private void UpdateSpeed()
    {
        int level = Stats.Level;
        float s = Variables.PlayerSizeMultiplier * (level + 3);
        if (rigidBodyMover is not null)
        {
            rigidBodyMover.Speed = s;
            rigidBodyMover.UpdateAnimator(level == 1 ? _shaderAnimator : null);
            rigidBodyMover.UpdateKinetAnimator(level == 1 ? null : animator);
        }
        else if (_agentt is not null)
        {
            _agentt.Speed = s;
        }
    }

    private void SetProgress(float fill)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = fill;
        }
    }

    private void ShowLevel()
    {
        if (lvlText is not null)
        {
            lvlText.Text = LevelTexts.Get(Stats.Level);
        }
    }
}
