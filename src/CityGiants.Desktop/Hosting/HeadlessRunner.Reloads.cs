using System.Diagnostics;
using System.Globalization;

namespace CityGiants.Desktop.Hosting;

// What reloading the city costs a long run: each reload's wall time and the bytes it allocates,
// each frame of a reload on its own (the frames are its phases: the city destroyed, the city's chunks
// built one a frame, the new city woken, its first steps), and the live heap after a round early in
// the run against the last, so a leak across reloads shows as a growing heap.
internal sealed partial class HeadlessRunner
{
    /// <summary>
    /// The round whose live heap the last round's is held against: by then whatever a round grows
    /// once (pools, caches, the runtime's own tables) has grown. Runs shorter than this print no
    /// reload report.
    /// </summary>
    public const int HEAP_REFERENCE_ROUND = 10;

    private readonly List<double> _reloadMilliseconds = [];
    private readonly List<long> _reloadBytes = [];
    private long _reloadStartTimestamp = -1;
    private long _reloadStartBytes;
    // Garbage collections of each generation during the reloads, and when the current one began.
    private readonly int[] _reloadCollections = new int[3];
    private readonly int[] _reloadStartCollections = new int[3];
    private long _referenceHeap = -1;

    // By frame of a reload: wall milliseconds and bytes of each reload's frame at that place, and what
    // stood after it in the last reload (active scene, objects).
    private readonly List<List<double>> _reloadFrameMilliseconds = [];
    private readonly List<List<long>> _reloadFrameBytes = [];
    private readonly List<string> _reloadFrameScenes = [];
    private int _reloadFrame;

    /// <summary>Live heap after a full collection at the end of the reference round, and of the last round; −1 until measured.</summary>
    public long ReferenceHeapBytes => _referenceHeap;

    public long LastHeapBytes { get; private set; } = -1;

    /// <summary>Wall milliseconds and bytes allocated of each reload, from the results screen's "play again" to the next city waiting for its round.</summary>
    public IReadOnlyList<double> ReloadMilliseconds => _reloadMilliseconds;

    public IReadOnlyList<long> ReloadBytes => _reloadBytes;

    private void BeginReload()
    {
        _reloadStartBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++)
        {
            _reloadStartCollections[g] = GC.CollectionCount(g);
        }
        _reloadStartTimestamp = Stopwatch.GetTimestamp();
        _reloadFrame = 0;
    }

    private bool Reloading => _reloadStartTimestamp >= 0;

    // One frame of a reload, measured on its own.
    private void NoteReloadFrame(double milliseconds, long bytes, string scene, int objects)
    {
        if (_reloadFrame == _reloadFrameMilliseconds.Count)
        {
            _reloadFrameMilliseconds.Add([]);
            _reloadFrameBytes.Add([]);
            _reloadFrameScenes.Add(string.Empty);
        }
        _reloadFrameMilliseconds[_reloadFrame].Add(milliseconds);
        _reloadFrameBytes[_reloadFrame].Add(bytes);
        _reloadFrameScenes[_reloadFrame] = string.Create(CultureInfo.InvariantCulture, $"{scene}, {objects} objects");
        _reloadFrame++;
    }

    private void EndReload()
    {
        if (_reloadStartTimestamp < 0)
        {
            return;
        }
        _reloadMilliseconds.Add(Stopwatch.GetElapsedTime(_reloadStartTimestamp).TotalMilliseconds);
        _reloadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _reloadStartBytes);
        for (int g = 0; g < 3; g++)
        {
            _reloadCollections[g] += GC.CollectionCount(g) - _reloadStartCollections[g];
        }
        _reloadStartTimestamp = -1;
    }

    private void NoteHeap(int round, int rounds)
    {
        if (rounds < HEAP_REFERENCE_ROUND || (round != HEAP_REFERENCE_ROUND && round != rounds))
        {
            return;
        }
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        LastHeapBytes = heap;
        if (round == HEAP_REFERENCE_ROUND)
        {
            _referenceHeap = heap;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"live heap after round {round}: {heap / 1048576.0:F1} MB"));
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"live heap after round {round}: {heap / 1048576.0:F1} MB, {100.0 * heap / _referenceHeap:F1}% of round {HEAP_REFERENCE_ROUND}"));
    }

    private void PrintReloadSummary()
    {
        if (Rounds.Count < HEAP_REFERENCE_ROUND || _reloadMilliseconds.Count == 0)
        {
            return;
        }
        double[] ms = [.. _reloadMilliseconds];
        long[] bytes = [.. _reloadBytes];
        Array.Sort(ms);
        Array.Sort(bytes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reloads: {ms.Length}, median {Percentile(ms, 0.5):F1} ms, 95th percentile {Percentile(ms, 0.95):F1} ms, longest {ms[^1]:F1} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per reload: median {bytes[bytes.Length / 2] / 1024.0:F0} KB, most {bytes[^1] / 1024.0:F0} KB"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collections during reloads (a collection counts in its generation and every younger one): gen0 {_reloadCollections[0]}, gen1 {_reloadCollections[1]}, gen2 {_reloadCollections[2]}"));
        output.WriteLine("reload by frame (median and mean ms, median KB; active scene and objects after the frame):");
        for (int i = 0; i < _reloadFrameMilliseconds.Count; i++)
        {
            double[] frameMs = [.. _reloadFrameMilliseconds[i]];
            long[] frameBytes = [.. _reloadFrameBytes[i]];
            Array.Sort(frameMs);
            Array.Sort(frameBytes);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame {i + 1}: {Percentile(frameMs, 0.5):F1} / {frameMs.Average():F1} ms, {frameBytes[frameBytes.Length / 2] / 1024.0:F0} KB ({_reloadFrameScenes[i]}; {frameMs.Length} reloads)"));
        }
    }

    private static double Percentile(double[] sorted, double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
}
