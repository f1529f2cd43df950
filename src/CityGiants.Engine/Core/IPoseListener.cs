namespace CityGiants.Engine.Core;

/// <summary>
/// Told by a <see cref="Transform"/> when its pose changes, so a system can keep a list of what moved
/// instead of comparing every object's version every step. The first change after each read of the
/// pose always tells it; later changes before the next read may not, though the
/// <see cref="Transform.Version"/> still grows. Listeners of one transform form a chain through
/// <see cref="NextPoseListener"/>.
/// </summary>
internal interface IPoseListener
{
    /// <summary>The next listener of the same transform (kept by the transform).</summary>
    IPoseListener? NextPoseListener { get; set; }

    /// <summary>The transform's pose (or its parent) changed; must not change any transform.</summary>
    void PoseChanged();
}
