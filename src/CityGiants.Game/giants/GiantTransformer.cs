using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Tweening;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

/// <summary>
/// A giant's forms and its band of minions. Each level up to the last prepared form brings a new
/// body through a short transformation; past the last form the last body keeps growing. The band
/// walks in the formation slots of the next form, surges after its giant, and breaks up when the
/// giant loses a fight.
/// </summary>
public partial class GiantTransformer : Behaviour
{
    /// <summary>How long the canvas and growth tweens run.</summary>
    private const float RESIZE_TIME = 0.3f;

    /// <summary>The panel above the giant (name and level). Scene data.</summary>
    internal Transform? upperCanvas;

    /// <summary>The panel at the giant's feet. Scene data.</summary>
    internal Transform? lowerCanvas;

    /// <summary>The forms in level order: index 0 is the level-1 form. Scene data.</summary>
    internal List<PlayerForm> playerForms = [];

    private GiantController? controller;
    private Animator? animator;

    /// <summary>Index of the current form; runs past the last form as the giant keeps growing.</summary>
    private int formOffsetLvl;

    private Vector3 _upperStartScale = Vector3.One;
    private Vector3 _lastFormScale = Vector3.One;

    // The form-change end handler, made once so hooking it again builds no delegate.
    private Action? _animTransformFinish;
    private readonly Dictionary<int, List<MoveTarget>> _minionPositions = [];

    /// <summary>The forms, in level order.</summary>
    public IReadOnlyList<PlayerForm> Forms => playerForms;

    /// <summary>Index of the current form; past the last index once the giant outgrew its forms.</summary>
    public int FormIndex => formOffsetLvl;

    /// <summary>The formation slots of form <paramref name="index"/>.</summary>
    public IReadOnlyList<MoveTarget> SlotsOf(int index) => _minionPositions[index];

    private GiantController? Controller => controller ??= GetComponent<GiantController>();

    private int Level => Controller?.Stats.Level ?? 1;

    protected override void Awake()
    {
        _upperStartScale = upperCanvas?.LossyScale ?? Vector3.One;
        _animTransformFinish = AnimTransformFinish;
        animator = GetComponent<Animator>();
        controller = GetComponent<GiantController>();
        for (int k = 0; k < playerForms.Count; k++)
        {
            var slots = new List<MoveTarget>(playerForms[k].minionPositions.Count);
            foreach (Transform marker in playerForms[k].minionPositions)
            {
                var go = new GameObject("Minion Slot");
                go.Transform.SetParent(marker.Parent, true);
                go.Transform.LocalPosition = marker.LocalPosition;
                MoveTarget target = go.AddComponent<MoveTarget>();
                target.Init();
                slots.Add(target);
                // A marker only says where its slot goes; every object under a giant costs on each move.
                GameObject.Destroy(marker.GameObject);
            }
            playerForms[k].minionPositions.Clear();
            _minionPositions[k] = slots;
        }
        if (playerForms.Count > 0)
        {
            _lastFormScale = playerForms[^1].formObject.Transform.LocalScale;
        }
    }

    /// <summary>The giant gained a level below 20: the band is absorbed and the next form (or more growth) comes.</summary>
    public void LvlUp()
    {
        formOffsetLvl += 1;
        formLocOffsetLvl = 0;
        ReleaseBand();
        if (formOffsetLvl < playerForms.Count)
        {
            PlayerForm f = playerForms[formOffsetLvl];
            UpdateGiantCanvasSize(f.upperCanvasPos, f.lowerCanvasSize);
            f.animationObject?.SetActive(true);
            playerForms[formOffsetLvl - 1].formObject.SetActive(false);
            if (f.animationObject?.GetComponent<PlayAnimAndDisable>() is { } anim)
            {
                // Once per form, however often the giant comes back to it.
                _animTransformFinish ??= AnimTransformFinish;
                anim.OnFinish -= _animTransformFinish;
                anim.OnFinish += _animTransformFinish;
            }
            else
            {
                AnimTransformFinish();
            }
        }
        else if (playerForms.Count > 0)
        {
            PlayerForm last = playerForms[^1];
            UpdateGiantCanvasSize(last.upperCanvasPos, last.lowerCanvasSize);
            ResizeLastForm();
        }
    }

    /// <summary>The giant lost a fight (called before its record loses the level): back to the form before.</summary>
    public void Downgrade()
    {
        if (formOffsetLvl == 0)
        {
            return;
        }
        if (playerForms.Count == 0)
        {
            formOffsetLvl -= 1;
            return;
        }
        if (formOffsetLvl >= playerForms.Count)
        {
            // Past the last form there is no body to switch: one step of the extra growth is undone.
            formOffsetLvl -= 1;
            PlayerForm last = playerForms[^1];
            ResizeLastForm();
            UpdateGiantCanvasSize(last.upperCanvasPos, last.lowerCanvasSize);
            return;
        }
        GameObject old = playerForms[formOffsetLvl].formObject;
        formOffsetLvl -= 1;
        PlayerForm f = playerForms[formOffsetLvl];
        old.SetActive(false);
        f.formObject.SetActive(true);
        Install(f);
        UpdateGiantCanvasSize(f.upperCanvasPos, f.lowerCanvasSize);
    }

    /// <summary>The transformation animation ended: the form current now is shown and its rig installed.</summary>
    private void AnimTransformFinish()
    {
        if (formOffsetLvl >= playerForms.Count)
        {
            return;
        }
        PlayerForm f = playerForms[formOffsetLvl];
        f.formObject.SetActive(true);
        Install(f);
    }

    private void Install(PlayerForm f)
    {
        if (animator is null)
        {
            return;
        }
        animator.Definition = f.formAnimator;
        if (f.formAvatar is not null)
        {
            animator.Rig = f.formAvatar;
        }
    }

    /// <summary>The last body's size for the current growth: one size factor per level past the last form.</summary>
    private void ResizeLastForm()
    {
        int steps = formOffsetLvl - (playerForms.Count - 1);
        float factor = MathF.Pow(RoundStage.Variables.PlayerSizeMultiplier, Math.Max(0, steps));
        Tween.ScaleAndForget(playerForms[^1].formObject.Transform, _lastFormScale * factor, RESIZE_TIME);
    }

    private void UpdateGiantCanvasSize(Vector3 pos, Vector3 size)
    {
        if (upperCanvas is not null)
        {
            upperCanvas.LocalPosition = new Vector3(0f, pos.Y, -0.4f);
            upperCanvas.LocalScale = _upperStartScale + Vector3.One * (Level * 0.1f);
        }
        if (lowerCanvas is not null)
        {
            Tween.ScaleAndForget(lowerCanvas, size, RESIZE_TIME);
        }
    }
}
