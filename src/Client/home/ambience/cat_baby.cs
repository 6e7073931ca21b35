using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Client.home.settings;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.ambience;

/// <summary>
/// The pet cat of the home screen: every 5 s it picks walking or one of two idle poses at random, and a touch makes
/// it walk for 2 s. It walks along the way it faces and turns round at the ends of its strip of grass.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class cat_baby : Component, IIdleMotion
{
    /// <summary>The animator parameter: 1 walking, 2 idle pose 1, 3 idle pose 2.</summary>
    public const string Pose = "走路闲置1闲置2";

    public const int Walking = 1, Idle1 = 2, Idle2 = 3;

    /// <summary>Seconds between two random actions, and of a walk after a touch.</summary>
    public const float ActionPeriod = 5, TouchWalk = 2;

    /// <summary>Whether random actions may change the pose.</summary>
    public bool 随机动作flag { get; private set; } = true;

    /// <summary>Canvas units walked each physics step.</summary>
    public float 步长 { get; set; } = 2.4f;

    /// <summary>The ends of the cat's strip, in its parent's x.</summary>
    public float MinX { get; set; } = -300;
    public float MaxX { get; set; } = 300;

    private bool _still;

    private Animator? Animator => GameObject.GetComponent<Animator>();

    /// <summary>The pose now: 1 walking, 2 or 3 idle.</summary>
    public int 当前动作 => Animator?.GetInteger(Pose) ?? 0;

    protected override void Start() => 随机动作();

    /// <summary>Picks a pose at random (walking 2 in 10, idle pose 2 4 in 10, idle pose 1 4 in 10), and again in 5 s.</summary>
    public void 随机动作()
    {
        if (随机动作flag)
        {
            int draw = Runtime.Random.Range(1, 11);
            int pose = draw <= 2 ? Walking : draw <= 6 ? Idle2 : Idle1;
            // With effects off the cat only changes between its resting poses on its own.
            if (_still && pose == Walking) pose = Idle2;
            Animator?.SetInteger(Pose, pose);
        }
        Invoke(随机动作, ActionPeriod);
    }

    /// <summary>Bound to a touch on the cat: it walks for 2 s.</summary>
    public void touch_the_cat()
    {
        随机动作flag = false;
        Animator?.SetInteger(Pose, Walking);
        Invoke(stop, TouchWalk);
    }

    /// <summary>Ends a walk begun by a touch: idle pose 2, and random actions again.</summary>
    public void stop()
    {
        随机动作flag = true;
        Animator?.SetInteger(Pose, Idle2);
    }

    protected override void FixedUpdate()
    {
        if (当前动作 != Walking) return;
        float facing = GameObject.LocalScale.X < 0 ? -1 : 1;
        float x = GameObject.LocalX + (facing * 步长);
        if (x > MaxX || x < MinX)
        {
            GameObject.LocalScale = GameObject.LocalScale with { X = -GameObject.LocalScale.X };
            x = Math.Clamp(x, MinX, MaxX);
        }
        GameObject.LocalX = x;
    }

    public void PauseMotion()
    {
        _still = true;
        if (当前动作 == Walking && 随机动作flag) Animator?.SetInteger(Pose, Idle2);
        if (Animator is { } animator) animator.Speed = 0;
    }

    public void ResumeMotion()
    {
        _still = false;
        if (Animator is { } animator) animator.Speed = 1;
    }

    protected override void Awake()
    {
        if (!EffectsSetting.IsOn(Runtime.Store)) PauseMotion();
    }
}
