namespace CityGiants.Engine.Analytics;

/// <summary>How the HTTP sender batches and retries. The defaults suit a game; tests shorten the waits.</summary>
public sealed record AnalyticsSenderOptions
{
    /// <summary>Most events in one request.</summary>
    public int MaxEventsPerBatch { get; init; } = 100;

    /// <summary>Most bytes in one request (a single longer event still goes alone).</summary>
    public int MaxBatchBytes { get; init; } = 256 * 1024;

    /// <summary>Tries for one batch before the sender rests until <see cref="RetryLaterInterval"/> or the next "send now".</summary>
    public int MaxAttempts { get; init; } = 5;

    /// <summary>Wait after the first failed try; it doubles with every further failure.</summary>
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Longest wait between two tries of one batch.</summary>
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How often the sender looks at the file when nobody asks it to.</summary>
    public TimeSpan IdleInterval { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Rest after a batch used up its tries.</summary>
    public TimeSpan RetryLaterInterval { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Longest wait for one request.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How long a normal exit waits for the answer to a batch in flight. Cancelling it instead would
    /// leave a batch the collector may have taken unrecorded, and the next launch would send it again.
    /// </summary>
    public TimeSpan ExitGrace { get; init; } = TimeSpan.FromSeconds(1);

    internal void Validate()
    {
        if (MaxEventsPerBatch < 1 || MaxBatchBytes < 1 || MaxAttempts < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxAttempts), "Batch sizes and tries must be at least 1.");
        }
        if (FirstBackoff < TimeSpan.Zero || MaxBackoff < FirstBackoff || IdleInterval <= TimeSpan.Zero
            || RetryLaterInterval <= TimeSpan.Zero || RequestTimeout <= TimeSpan.Zero || ExitGrace < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(FirstBackoff), "Waits must be positive and the longest back-off at least the first.");
        }
    }
}
