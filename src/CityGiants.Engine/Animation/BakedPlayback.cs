namespace CityGiants.Engine.Animation;

/// <summary>
/// Where a baked player stands: its clips, their times and the cross-fade. While the player runs it
/// lives in the animation system's own table, so a frame advances every crowd figure in one walk
/// over that table instead of visiting each figure's object.
/// </summary>
internal struct BakedPlayback
{
    public PoseClip? Current;
    public PoseClip? Next;
    public float Time;
    public float NextTime;
    public float FadeElapsed;
    public float FadeDuration;
    public float Speed;
    public bool PoseDirty;

    public void Advance(float deltaTime)
    {
        float dt = deltaTime * Speed;
        if (dt <= 0f || Current is null)
        {
            return;
        }
        PoseDirty = true;
        Time += dt;
        if (Next is null)
        {
            return;
        }
        NextTime += dt;
        FadeElapsed += dt;
        if (FadeElapsed >= FadeDuration)
        {
            Current = Next;
            Time = NextTime;
            Next = null;
        }
    }
}
