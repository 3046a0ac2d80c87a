using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Makes a bird sing now and then by day, and plays its song when it leaves a perch.
public class BirdAudioPlayer : Behaviour
{
    public static readonly int SingHash = AnimationHash.Of("Sing");

    public Hook onSong = new();
    public float minSingDelay = 0.5f, maxSingDelay = 15;
    Animator? animator;

    protected override void OnStart()
    {
        animator = Get<Animator>();
        CallLater(nameof(Sing), CreatureDice.Range(minSingDelay, maxSingDelay));
    }

    public void Sing()
    {
        var clock = TimeCounter.Instance;
        bool night = clock != null && clock!.IsNight;
        if (!night && animator != null) animator!.SetTrigger(SingHash);
        CallLater(nameof(Sing), CreatureDice.Range(minSingDelay, maxSingDelay));
    }

    public void PlaySong() => onSong.Invoke();
}
