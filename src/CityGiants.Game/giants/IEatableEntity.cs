using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// Everything a giant can eat or hit: giants, people and props. A member that a kind does not
/// support throws <see cref="NotImplementedException"/>; callers only use members their kind supports.
/// </summary>
public interface IEatableEntity
{
    /// <summary>The kinds of eatable entity.</summary>
    public enum EATABLE_TYPE
    {
        /// <summary>No entity: what a search that finds nothing reports.</summary>
        NONE = 0,
        GIANT = 1,
        PEOPLE = 2,
        INTERACTABLE = 3,
    }

    /// <summary>The entity's progression record, as stored (giants only).</summary>
    GiantStats? GetGiantStats();

    /// <summary>The entity is gone for good and must not be used.</summary>
    bool IsDestroyed { get; }

    /// <summary>Whether the entity may be eaten now.</summary>
    bool CanEat();

    /// <summary>Forbid eating for <paramref name="cooldown"/> seconds.</summary>
    void SetEatCooldown(float cooldown);

    /// <summary>Ask the entity to leave once it is farther than <paramref name="radius"/> away.</summary>
    void SetDespawnInFarRadius(float cooldown, float radius);

    /// <summary>
    /// The giant <paramref name="controller"/> (of level <paramref name="lvlDamage"/> and feed
    /// <paramref name="feedPoints"/>, standing at <paramref name="posOf"/>) tries to eat or hit the
    /// entity; true when it was eaten or hit.
    /// </summary>
    bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf);

    /// <summary>The pool took the entity's object into use: register with <see cref="EatableManager"/>.</summary>
    void OnSpawn();

    /// <summary>The pool put the entity's object back: unregister from <see cref="EatableManager"/>.</summary>
    void OnDespawn();

    EATABLE_TYPE GetEatableType();

    /// <summary>The entity's scene-object pose.</summary>
    Transform GetTransform();
}
