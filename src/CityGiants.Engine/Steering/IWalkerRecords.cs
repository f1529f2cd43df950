namespace CityGiants.Engine.Steering;

/// <summary>
/// What a <see cref="WalkerBatchMover"/> asks its owner about the walker in a slot. Implemented by a
/// struct, so the mover's step is compiled for it and the calls cost no more than inline code.
/// </summary>
public interface IWalkerRecords
{
    /// <summary>
    /// The walker's speed in world units per second; false when it is not to be moved at all this
    /// step (then <see cref="Stepped"/> is not called for it).
    /// </summary>
    bool TryGetSpeed(int slot, out float speed);

    /// <summary>
    /// The walker has been stepped, its pose already written: <paramref name="distance"/> is how far
    /// its target was before the move (0 when it stood on it).
    /// </summary>
    void Stepped(int slot, float distance);
}
