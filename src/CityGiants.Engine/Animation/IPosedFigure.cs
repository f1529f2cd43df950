namespace CityGiants.Engine.Animation;

/// <summary>What the animation system steps and poses: the state machine, the baked player, the prop animation.</summary>
internal interface IPosedFigure
{
    int RegistryIndex { get; set; }

    /// <summary>The pose changed since it was last applied.</summary>
    bool NeedsPose { get; }

    Maths.Bounds PoseBounds { get; }

    void Advance(float deltaTime);

    void ApplyPose();
}
