using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

/// <summary>
/// Keeps the player giant in view in the dense city: ten times a second it casts one ray along the
/// camera–player line and fades every building it hits to <see cref="MIN_OPACITY"/>, bringing back
/// the ones it faded before and no longer hits.
/// </summary>
public sealed class CameraDitherBuildings : Behaviour
{
    /// <summary>Opacity of a building in the way.</summary>
    public const float MIN_OPACITY = 0.4f;

    /// <summary>Opacity of a building restored.</summary>
    public const float MAX_OPACITY = 1f;

    private const float PERIOD = 0.1f;
    private const float BEHIND_CAMERA = 70f;
    private const float RAY_LENGTH = 1000f;
    private const int BUILDINGS_LAYER_MASK = 1 << 9;

    private readonly List<Building> _tempList = new(10);
    private readonly List<Building> _lastHided = new(10);
    private readonly List<int> _indexesToDelete = new(10);
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private Transform? _cameraTransform;
    private Transform? _playerTransform;
    private Ray _ray;
    private float _t;

    /// <summary>Buildings left faded by the last check.</summary>
    public IReadOnlyList<Building> Faded => _lastHided;

    protected override void Awake()
    {
        _cameraTransform = Camera.Main?.Transform;
        _ray = default;
    }

    protected override void Start() => _playerTransform = PlayerController.Player?.Transform;

    protected override void FixedUpdate()
    {
        _t += Time.FixedDeltaTime;
        if (_t < PERIOD)
        {
            return;
        }
        _t -= PERIOD;
        _cameraTransform ??= Camera.Main?.Transform;
        _playerTransform ??= PlayerController.Player?.Transform;
        if (_cameraTransform is null || _playerTransform is null)
        {
            return;
        }
        Vector3 c = _cameraTransform.Position;
        Vector3 d = VectorMath.Normalized(_playerTransform.Position - c);
        _ray = new Ray(c - BEHIND_CAMERA * d, d);
        int size = Physics.RaycastNonAlloc(_ray, _hits, RAY_LENGTH, BUILDINGS_LAYER_MASK);
        UpdateDither(size);
    }

    private void UpdateDither(int size)
    {
        _tempList.Clear();
        _indexesToDelete.Clear();
        for (int i = 0; i < size; i++)
        {
            Building? b = Building.GetBuildingByCollider(_hits[i].Collider);
            if (b is null)
            {
                continue;
            }
            b.SetOpacity(MIN_OPACITY);
            if (!ContainsInTemp(b))
            {
                _tempList.Add(b);
            }
        }
        for (int j = 0; j < _lastHided.Count; j++)
        {
            if (!ContainsInTemp(_lastHided[j]))
            {
                _lastHided[j].SetOpacity(MAX_OPACITY);
                _indexesToDelete.Add(j);
            }
        }
        for (int k = _indexesToDelete.Count - 1; k >= 0; k--)
        {
            _lastHided.RemoveAt(_indexesToDelete[k]);
        }
        for (int i = 0; i < _tempList.Count; i++)
        {
            if (!Holds(_lastHided, _tempList[i]))
            {
                _lastHided.Add(_tempList[i]);
            }
        }
    }

    private bool ContainsInTemp(Building building) => Holds(_tempList, building);

    // By reference, as the lists hold them: a list's own search would make the type's default comparer on its first use mid-round.
    private static bool Holds(List<Building> list, Building building)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == building)
            {
                return true;
            }
        }
        return false;
    }
}
