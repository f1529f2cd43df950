namespace CityGiants.Engine.Steering;

/// <summary>
/// What a <see cref="WalkerBatchMover"/> asks its owner about the walker in a slot. Implemented by a
/// struct, so the mover's step is compiled for it and the calls cost no more than inline code.
/// </summary>
public interface IWalkerRecords
{
    /// <summary>
    /// The walker's speed in world units per second; false when it is not to be moved at all this
    /// step (then <see cref="TryStep"/> is not called for it).
    /// </summary>
    bool TryGetSpeed(int slot, out float speed);

    /// <summary>
    /// The walker, read at <paramref name="speed"/>, takes its step: its target was
    /// <paramref name="distance"/> away before the move (0 when it stood on it), and its new pose is
    /// written right after. False, with nothing kept, when the walker is no longer at that speed or
    /// no longer to be moved; the mover then steps it again alone from what it sees now.
    /// </summary>
    bool TryStep(int slot, float speed, float distance);
}
