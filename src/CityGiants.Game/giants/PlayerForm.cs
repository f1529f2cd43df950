using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;

namespace CityGiants.Game.Giants;

/// <summary>One form of a giant: its body, the animation shown while changing into it, its rig and formation.</summary>
public sealed class PlayerForm
{
    /// <summary>Shown while the giant changes into this form; carries a <see cref="PlayAnimAndDisable"/>.</summary>
    public GameObject? animationObject;

    /// <summary>The visible body of the form.</summary>
    public GameObject formObject = null!;

    /// <summary>Installed into the giant's state machine when the form becomes current (none for the baked level-1 form).</summary>
    public AnimatorDefinition? formAnimator;

    /// <summary>The skeleton installed with it.</summary>
    public RigDefinition? formAvatar;

    /// <summary>Formation slot markers in the giant's hierarchy, used by the minions that join while the giant wears the form before this one.</summary>
    public List<Transform> minionPositions = [];

    /// <summary>Only its height is used: where the name panel sits in this form.</summary>
    public Vector3 upperCanvasPos;

    /// <summary>Local scale of the panel at the giant's feet in this form.</summary>
    public Vector3 lowerCanvasSize = Vector3.One;
}
