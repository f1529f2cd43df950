using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// A pre-broken copy of one kind of building: loose chunks with their own bodies. <see cref="Destruct"/>
/// lays it over a building and blows the chunks apart; after the delay it goes back to its pool,
/// reassembled and hidden.
/// </summary>
public sealed class DestructedBuilding : Behaviour
{
    private const float EXPLOSION_FORCE = 1200f;

    // Scene data.
    internal BuildingType _buildingType;
    internal readonly List<ChunkData> _chunks = [];

    private float _delayToRelease;

    public BuildingType BuildingType => _buildingType;

    /// <summary>The chunks with their rest positions.</summary>
    public IReadOnlyList<ChunkData> Chunks => _chunks;

    /// <summary>Rebuilds the chunk list from the active bodies below the set, in hierarchy order, at their current local positions.</summary>
    public void CollectChunks()
    {
        _chunks.Clear();
        foreach (Rigidbody rb in GameObject.GetComponentsInChildren<Rigidbody>())
        {
            _chunks.Add(new ChunkData(rb, rb.Transform.LocalPosition));
        }
    }

    protected override void Awake()
    {
        foreach (ChunkData chunk in _chunks)
        {
            chunk.rb.Mass *= 10f;
        }
    }

    /// <summary>Places the set over <paramref name="trans"/>, shows it and blows it apart; it goes back after <paramref name="delayTo"/> seconds.</summary>
    public void Destruct(GameObject trans, float delayTo)
    {
        _delayToRelease = delayTo;
        Transform.SetPositionAndRotation(trans.Transform.Position, trans.Transform.Rotation);
        Transform.LocalScale = trans.Transform.LossyScale;
        GameObject.SetActive(true);
        Vector3 centre = Transform.Position;
        foreach (ChunkData chunk in _chunks)
        {
            chunk.rb.IsKinematic = false;
            chunk.rb.AddExplosionForce(EXPLOSION_FORCE, centre, 0f, 0f);
        }
    }

    /// <summary>Hides the set and puts every chunk back at rest.</summary>
    public void RestoreBuilding()
    {
        GameObject.SetActive(false);
        foreach (ChunkData chunk in _chunks)
        {
            Transform t = chunk.rb.Transform;
            t.LocalPosition = chunk.pos;
            t.LocalRotation = Quaternion.Identity;
            chunk.rb.IsKinematic = true;
            chunk.rb.Velocity = Vector3.Zero;
            chunk.rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        if (_delayToRelease <= 0f)
        {
            return;
        }
        _delayToRelease -= Time.FixedDeltaTime;
        if (_delayToRelease <= 0f)
        {
            DestructedBuildingPool.Get()?.Release(this);
        }
    }

    // An alternative release hook; nothing calls it in the game.
    private void OnRelease() => DestructedBuildingPool.Get()?.Release(this);
}
