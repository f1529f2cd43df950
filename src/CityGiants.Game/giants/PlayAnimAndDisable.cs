using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>Plays a form's transformation animation once, reports its end and hides its object.</summary>
public sealed class PlayAnimAndDisable : Behaviour
{
    /// <summary>The state to play. Scene data.</summary>
    internal string _stateName = FigureClips.TRANSFORM;

    /// <summary>Carried with the scene; not read.</summary>
    internal float _normilizedTime;

    private Animator? _animator;
    private AnimatorStateInfo _stateInfo;

    /// <summary>Called when the played state has run to its end.</summary>
    public event Action? OnFinish;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _animator?.Play(_stateName);
    }

    protected override void Update()
    {
        if (_animator is not null)
        {
            _stateInfo = _animator.GetCurrentAnimatorStateInfo(0);
            if (_stateInfo.NormalizedTime < 1f)
            {
                return;
            }
        }
        OnFinish?.Invoke();
        GameObject.SetActive(false);
    }
}
