using CityGiants.Engine.Core;

namespace CityGiants.Game.Crowd;

/// <summary>Builds a game-made pool of walkers when the scene starts: ten made and queued at once.</summary>
public sealed class MinionsSpawner : Behaviour
{
    private const uint MAX_COUNT = 200;
    private const int DEFAULT_CAPACITY = 10;

    /// <summary>The walker template the pool copies; scene setting.</summary>
    public Template humanTemplate = null!;

    public ObjectPool<ToTargetController>? MinionsPool { get; private set; }

    protected override void Start()
    {
        if (humanTemplate is null)
        {
            throw new InvalidOperationException($"[MinionsSpawner] {Name} was given no walker template.");
        }
        MinionsPool = new ObjectPool<ToTargetController>(MAX_COUNT, CreateWalker, static w => w.GO.SetActive(true), static w =>
        {
            w.GO.SetActive(false);
            w.SetTargetPoint(null, 0f);
        }, DEFAULT_CAPACITY);
    }

    private ToTargetController CreateWalker() =>
        humanTemplate.Create().GetComponent<ToTargetController>()
        ?? throw new InvalidOperationException($"[MinionsSpawner] {humanTemplate.Name} carries no ToTargetController.");
}
