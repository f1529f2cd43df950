using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Guidance;

/// <summary>A health bar whose lost part stays visible for half a second and then drains.</summary>
public sealed class HealthBar : Behaviour
{
    private const float DRAIN_DELAY = 0.5f;
    private const float DRAIN_TIME = 0.2f;

    // Scene data.
    internal Image? backgroundImage;
    internal Image? healthIndicator;
    internal Image? damageIndicator;

    /// <summary>Shows <paramref name="health"/> (0..1) at once on the health fill and drains the damage fill to it; 0 hides the bar.</summary>
    public void SetHealthIndicator(float health)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Enabled = true;
        }
        if (healthIndicator is not null)
        {
            healthIndicator.Enabled = true;
            healthIndicator.FillAmount = health;
        }
        if (damageIndicator is not null)
        {
            damageIndicator.Enabled = true;
            damageIndicator.DoFillAmount(health, DRAIN_TIME).SetDelay(DRAIN_DELAY);
        }
        if (health <= 0f)
        {
            GameObject.SetActive(false);
        }
    }
}
