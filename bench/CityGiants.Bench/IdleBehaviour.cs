using CityGiants.Engine.Core;

namespace CityGiants.Bench;

/// <summary>A behaviour that takes every step and does nothing in it: the engine's own cost per behaviour.</summary>
public sealed class IdleBehaviour : Behaviour
{
    protected override void FixedUpdate()
    {
    }

    protected override void Update()
    {
    }

    protected override void LateUpdate()
    {
    }
}
