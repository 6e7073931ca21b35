using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.race;

/// <summary>
/// A falling fruit or bomb: it moves down by its speed every physics step (the fruit's picture spins), and a hit stops
/// it, bursts its hit picture and removes it two seconds later.
/// </summary>
public sealed class object_rain : Component
{
    /// <summary>Canvas units one unit of speed covers: speeds are given in the race field's world units.</summary>
    public const float UnitsPerWorldUnit = 50;

    /// <summary>Degrees the fruit picture turns per physics step.</summary>
    public const float SpinStep = 0.8f;

    /// <summary>Seconds from a hit to the object's removal.</summary>
    public const double RemoveAfterHit = 2;

    private GameObject? _picture;
    // Game time at which the object leaves play (negative: not set), and the hit picture's settling step, made once.
    private double _leaveAt = -1;
    private GameObject? _burst;
    private Action? _settleBurst;

    /// <summary>Where the object goes when it leaves play; without one it is destroyed.</summary>
    internal FallingPool? Pool { get; set; }

    public bool 旋转 { get; set; }
    /// <summary>Distance per physics step, in world units.</summary>
    public float move_speed { get; set; }
    /// <summary>Spin direction: counter-clockwise when set.</summary>
    public bool 正 { get; set; }
    /// <summary>Set once <see cref="击中"/> ran.</summary>
    public bool 已击中 { get; private set; }

    /// <summary>Launches the object: names it for its kind and lets it fall at <paramref name="speed"/> per physics step.</summary>
    public void move(float speed, bool 是水果)
    {
        已击中 = false;
        _leaveAt = -1;
        move_speed = speed;
        旋转 = 是水果;
        GameObject.Name = 是水果 ? RacePaths.FruitName : RacePaths.BombName;
        正 = Runtime.Random.Value < 0.5f;
        // Found once: the physics step turns it many times a second.
        _picture = GameObject.Find(RacePaths.FruitPicture);
    }

    /// <summary>Stops the object where it is, bursts its hit picture and removes it two seconds later.</summary>
    public void 击中()
    {
        if (已击中) return;
        已击中 = true;
        GameObject.Tag = "Untagged";
        move_speed = 0;
        旋转 = false;
        if (GameObject.Find(RacePaths.HitPicture) is { } burst)
        {
            burst.SetActive(true);
            _burst = burst;
            Runtime.Tweens.Scale(burst, 1.5f, 0.2f).OnComplete(_settleBurst ??= SettleBurst);
            burst.GetComponent<QuizGame.Engine.UI.ParticleEmitter>()?.Play();
        }
        LeaveAfter(RemoveAfterHit);
    }

    private void SettleBurst()
    {
        if (_burst is { IsDestroyed: false } burst) Runtime.Tweens.Scale(burst, 1f, 0.1f);
    }

    /// <summary>Takes the object out of play <paramref name="seconds"/> of game time from now (a later call wins).</summary>
    public void LeaveAfter(double seconds)
    {
        if (Pool is null)
        {
            Runtime.Destroy(GameObject, seconds);
            return;
        }
        _leaveAt = Time.Time + seconds;
    }

    protected override void Update()
    {
        if (_leaveAt >= 0 && Time.Time >= _leaveAt)
        {
            _leaveAt = -1;
            Runtime.Tweens.Kill(GameObject);
            if (_burst is { } burst) Runtime.Tweens.Kill(burst);
            Pool!.Give(GameObject);
        }
    }

    protected override void OnCopied(ObjectCopyMap map)
    {
        _picture = null;
        _burst = null;
        _settleBurst = null;
        _leaveAt = -1;
        Pool = null;
    }

    protected override void FixedUpdate()
    {
        if (move_speed != 0)
        {
            // "Down along its own axes": a turned object falls along its own down.
            float rad = GameObject.LocalEulerAngles.Z * (MathF.PI / 180f);
            var down = new Vector3(MathF.Sin(rad), -MathF.Cos(rad), 0);
            GameObject.LocalPosition += down * (move_speed * UnitsPerWorldUnit);
        }
        if (旋转 && _picture is { IsDestroyed: false } picture)
            picture.LocalEulerAngles += new Vector3(0, 0, 正 ? SpinStep : -SpinStep);
    }
}
