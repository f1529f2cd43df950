using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;

namespace CityGiants.Game.City;

/// <summary>Holds the trees' colliders; from player level 2 on, giants walk through trees for the rest of the scene.</summary>
public sealed class TreesManager : Behaviour
{
    private static TreesManager? _instance;

    // Scene data.
    internal readonly List<Collider> _treeColliders = [];

    public static TreesManager? Get() => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>At level 2 or more every tree collider goes off; nothing turns them on again this scene.</summary>
    public void OnPlayerLevelUp(int level)
    {
        if (level < 2)
        {
            return;
        }
        foreach (Collider tree in _treeColliders)
        {
            tree.Enabled = false;
        }
    }
}
