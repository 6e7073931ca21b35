using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Sockets;
using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.race;

/// <summary>
/// The one-against-one race: each player steers a character around falling fruit while solving sums on a keypad.
/// Every fruit a player's client throws falls on both screens; every right answer drops a bomb on the opponent.
/// A player loses at once on a wrong answer or when health runs out, and tells the winner how.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
public partial class DoubleRace : Component, IRaceEvents, IKeyHandler, IMatchDepartures
{
    /// <summary>Health a fruit and a bomb take.</summary>
    public const int FruitDamage = 35, BombDamage = 55;

    /// <summary>At this health or less the heartbeat and the red vignette warn.</summary>
    public const int WarningHealth = 35;

    /// <summary>Distance under which a falling object hits my character, and around a loser where its fruits burst.</summary>
    public const float HitRadius = 50, FinalBlowRadius = 110;

    /// <summary>Local height bombs fall from.</summary>
    public const float BombHeight = 463;

    /// <summary>Range of a fruit's horizontal offset; it is also the field's width.</summary>
    public const float SpawnMin = -290, SpawnMax = 1024.5f;

    /// <summary>Coins the winner reports.</summary>
    public const int Prize = 39;

    /// <summary>The steering rectangle in pixels of the landscape layout (origin at the lower left), and the pointer's offset from my character.</summary>
    public static readonly (float MinX, float MaxX, float MinY, float MaxY) SteeringRect = (880, 2194.5f, 100, 700);

    /// <summary>Pointer position minus this is my character's local position.</summary>
    public static readonly Vector3 SteeringOffset = new(1170, 440, 0);

    /// <summary>The push of "向左推"; "向右推" pushes mirrored.</summary>
    public static readonly Vector3 LeftPush = new Vector3(-8.81f, 5.1f, 0) * 78;

    /// <summary>Where my character starts when I play for camp 2.</summary>
    public static readonly Vector3 SecondCampStart = new(650, -80, 0);

    /// <summary>Speed of my character under the arrow keys, canvas units per real second.</summary>
    public const float KeySteeringSpeed = 900;

    /// <summary>Fastest answer time the bomb speed is computed from, so a speed is always finite.</summary>
    public const double QuickestAnswer = 0.05;

    /// <summary>Largest speed accepted from an opponent's message, world units per physics step.</summary>
    public const float MaxIncomingSpeed = 20;

    private bool _leaving;
    private bool _fadeToGreyDone;

    // ---- scene objects and state

    public GameObject? 背景夜晚 { get; set; }
    public GameObject? 背景白天 { get; set; }
    public AudioSource? 音乐白天 { get; set; }
    public AudioSource? 音乐夜晚 { get; set; }
    public AudioSource? 心跳 { get; set; }
    /// <summary>Question board: "题目", "作答", "错误" and the keypad.</summary>
    public GameObject? 题板 { get; set; }
    public GameObject? 失败 { get; set; }
    public GameObject? 胜利 { get; set; }
    /// <summary>The draw card.</summary>
    public GameObject? 平局面板 { get; set; }
    public GameObject? 初始等待 { get; set; }
    public int 答案 { get; protected set; }
    public string choice { get; protected set; } = "+";
    /// <summary>When the current question was shown (local clock).</summary>
    public DateTime begin { get; protected set; }

    // A right answer waits for its next sum; presses count again once the next sum has been up for a moment.
    private bool _judged;
    /// <summary>The question's size when it fits its line.</summary>
    public const float QuestionFontSize = 96;

    private LeaveMatch? _leave;

    /// <summary>The racer's way out, hidden once the race is over (its end cards lead back) and for a watcher.</summary>
    protected LeaveMatch? Leave => _leave;
    private double _boardCountsFrom;

    /// <summary>Real seconds within which this player's fall after the opponent's makes the race a draw.</summary>
    public const float TieWindowSeconds = 0.5f;

    private double _wonAt = double.NegativeInfinity;

    /// <summary>True once both racers fell at once: nobody won.</summary>
    public bool 平局 { get; private set; }

    /// <summary>Whether two falls at once make a draw (the two-player race); a bigger race goes on with the others.</summary>
    protected virtual bool TiesOnSimultaneousDefeat => true;

    /// <summary>Whether a key typed now counts for the sum on the board.</summary>
    public bool KeysCount => !已结束 && !_judged && Time.RealtimeSinceStartup >= _boardCountsFrom;
    /// <summary>When the match started (local clock).</summary>
    public DateTime beging_total { get; protected set; }
    public int 作答_10 { get; protected set; }
    public int 作答_1 { get; protected set; }
    public bool 开始失败变灰白 { get; protected set; }
    public GameObject? 我的角色 { get; set; }
    public GameObject? 对手的角色 { get; set; }
    public GameObject? 对手的头像 { get; set; }
    public GameObject? 炸弹original { get; set; }
    public GameObject? 水果original { get; set; }
    public bool CDlock { get; protected set; }
    public List<Sprite> 水果List { get; set; } = [];
    public List<Sprite> 头像list { get; set; } = [];
    public Vector3 我的位置 { get; protected set; }
    public PostEffects? Vig { get; protected set; }
    public Coroutine? Turnred { get; protected set; }
    /// <summary>Set when this player has won; a later hit or wrong answer cannot make it lose.</summary>
    public bool 已胜利 { get; protected set; }
    /// <summary>Set when this player's match has ended either way; the keypad and further hits change nothing.</summary>
    public bool 已结束 { get; protected set; }

    /// <summary>My health: that of my character.</summary>
    public int 生命值
    {
        get => 我的角色?.GetComponent<player_base>()?.生命值 ?? 0;
        protected set
        {
            if (我的角色?.GetComponent<player_base>() is { } me) me.生命值 = value;
        }
    }

    /// <summary>Touches on the screen: the held mouse is the one touch a desktop has.</summary>
    public virtual int TouchCount => Runtime.Input.IsPressed ? 1 : 0;

    protected NetClient Net => NetClient.Of(Runtime);

    /// <summary>The field the characters and falling objects live on.</summary>
    protected GameObject? Field => 水果original?.Parent ?? 我的角色?.Parent;

    // ---- lifecycle

    protected override void Awake()
    {
        var canvas = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        if (canvas is null) return;
        背景夜晚 ??= canvas.Find(RacePaths.NightBackground);
        背景白天 ??= canvas.Find(RacePaths.DayBackground);
        音乐白天 ??= canvas.Find(RacePaths.DayMusic)?.GetComponent<AudioSource>();
        音乐夜晚 ??= canvas.Find(RacePaths.NightMusic)?.GetComponent<AudioSource>();
        心跳 ??= canvas.Find(RacePaths.Heartbeat)?.GetComponent<AudioSource>();
        题板 ??= canvas.Find(RacePaths.Board);
        失败 ??= canvas.Find(RacePaths.Defeat);
        胜利 ??= canvas.Find(RacePaths.Victory);
        平局面板 ??= canvas.Find(RacePaths.Tie);
        初始等待 ??= canvas.Find(RacePaths.InitialWaiting);
        我的角色 ??= canvas.Find(RacePaths.MyCharacter);
        对手的角色 ??= canvas.Find(RacePaths.OpponentCharacter);
        对手的头像 ??= canvas.Find(RacePaths.OpponentAvatar);
        炸弹original ??= canvas.Find(RacePaths.BombTemplate);
        水果original ??= canvas.Find(RacePaths.FruitTemplate);
        _leave = canvas.Find(LeaveMatch.Button)?.GetComponent<LeaveMatch>();
    }

    protected override void OnEnable()
    {
        Runtime.Screen.Orientation = ScreenOrientation.Landscape;
        Invoke(Init, 1.5);
        Vig = GameObject.Scene.Post;
    }

    protected override void Start()
    {
        if (Net.我是观察者) _leave?.Hide();
        beging_total = Runtime.Clock.Now;
        int hour = Runtime.Clock.Now.Hour;
        bool night = hour > 18 || hour < 9;
        背景夜晚?.SetActive(night);
        背景白天?.SetActive(!night);
        (night ? 音乐夜晚 : 音乐白天)?.Play();
        StartCoroutine(出题(3.5f));
        StartCoroutine(丢出水果(3.5f));
        StartCoroutine(StartTicks(3));
        RegisterCharacters();
        Runtime.Input.KeyFocus = this;
    }

    protected override void OnDestroy()
    {
        if (Runtime.Input.KeyFocus == this) Runtime.Input.KeyFocus = null;
        Runtime.Time.TimeScale = 1;
    }

    /// <summary>My ID to my character, every other player of the room to the opponent's character.</summary>
    protected virtual void RegisterCharacters()
    {
        if (我的角色 is null) return;
        var net = Net;
        if (net.OwnId is not { Length: > 0 } own) return;
        net.房间里的角色们[own] = 我的角色;
        if (对手的角色 is null) return;
        foreach (var id in net.房间里的玩家们.Keys.ToList())
            if (id != own) net.房间里的角色们[id] = 对手的角色;
    }

    /// <summary>The characters appear with their pictures and mine starts publishing its position.</summary>
    public virtual void Init()
    {
        ShowCharacters();
        if (我的角色?.GetComponent<ball_control>() is { } mine) mine.StartCoroutine(mine.上传人物的UDP数据供同步(0.1f));
    }

    /// <summary>Shuffles the character pictures, shows both characters and hides the waiting sign.</summary>
    protected void ShowCharacters()
    {
        Runtime.Random.Shuffle(头像list);
        // The second camp starts on the other side, so two racers do not stand on one spot.
        if (我的角色 is not null && Net.我的个人信息.阵营 == "2") 我的角色.LocalPosition = SecondCampStart;
        ShowCharacter(我的角色, 0, own: true);
        ShowCharacter(对手的角色, 1, own: false);
        初始等待?.SetActive(false);
    }

    protected void ShowCharacter(GameObject? character, int sprite, bool own)
    {
        if (character is null) return;
        character.SetActive(true);
        if (头像list.Count <= sprite) return;
        if (character.GetComponent<Image>() is { } image) image.Sprite = 头像list[sprite];
        if (own && character.Find(RacePaths.MyCharacterPicture)?.GetComponent<Image>() is { } badge) badge.Sprite = 头像list[sprite];
    }

    // ---- per frame

    protected override void Update() => CollisionStep();

    /// <summary>The collision step, run every frame: falling objects near my character hit it. It allocates nothing.</summary>
    public void CollisionStep()
    {
        if (我的角色 is not { ActiveSelf: true } || Field is not { } field) return;
        我的位置 = 我的角色.LocalPosition;
        var children = field.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i];
            if (o.Tag != RacePaths.FallingTag || !o.ActiveSelf || o.IsDestroyed) continue;
            var d = new Vector2(o.LocalPosition.X - 我的位置.X, o.LocalPosition.Y - 我的位置.Y);
            if (d.LengthSquared() >= HitRadius * HitRadius) continue;
            if (o.GetComponent<object_rain>() is not { } rain) continue;
            rain.击中();
            生命值 -= o.Name == RacePaths.BombName ? BombDamage : FruitDamage;
            AfterHit(o.Name);
        }
    }

    /// <summary>After a hit: defeat at no health, the warnings at low health.</summary>
    protected void AfterHit(string cause)
    {
        if (生命值 <= 0)
        {
            失败流程(cause);
        }
        else if (生命值 <= WarningHealth)
        {
            StartCoroutine(心跳f());
            StartPulse(0, true);
            StartCoroutine(再次检查生命值());
        }
    }

    /// <summary>The steering step: one touch inside the steering rectangle puts my character under it; the arrow keys move it too.</summary>
    protected override void LateUpdate()
    {
        if (我的角色 is null) return;
        if (TouchCount == 1)
        {
            var canvas = Runtime.Input.Position;
            // Canvas units are the layout's pixels whatever the window's size; the layout counts y from the bottom.
            var pixel = new Vector3(canvas.X, Runtime.Screen.CanvasSize.Y - canvas.Y, 0);
            if (pixel.X > SteeringRect.MinX && pixel.X < SteeringRect.MaxX && pixel.Y > SteeringRect.MinY && pixel.Y < SteeringRect.MaxY)
                我的角色.LocalPosition = pixel - SteeringOffset;
        }
        SteerByKeys();
    }

    private void SteerByKeys()
    {
        var dir = Vector2.Zero;
        if (Runtime.Input.IsKeyHeld(Key.Left)) dir.X -= 1;
        if (Runtime.Input.IsKeyHeld(Key.Right)) dir.X += 1;
        if (Runtime.Input.IsKeyHeld(Key.Up)) dir.Y += 1;
        if (Runtime.Input.IsKeyHeld(Key.Down)) dir.Y -= 1;
        if (dir == Vector2.Zero || 我的角色 is null) return;
        var p = 我的角色.LocalPosition + new Vector3(dir * (KeySteeringSpeed * Time.UnscaledDeltaTime), 0);
        var (min, max) = SteeringArea;
        我的角色.LocalPosition = new Vector3(Math.Clamp(p.X, min.X, max.X), Math.Clamp(p.Y, min.Y, max.Y), p.Z);
    }

    /// <summary>The steering rectangle in my character's local coordinates, lower-left and upper-right corners.</summary>
    public static (Vector2 Min, Vector2 Max) SteeringArea =>
        (new Vector2(SteeringRect.MinX - SteeringOffset.X, SteeringRect.MinY - SteeringOffset.Y),
         new Vector2(SteeringRect.MaxX - SteeringOffset.X, SteeringRect.MaxY - SteeringOffset.Y));

    /// <summary>The grey fade of the defeat screen, one step of saturation per physics step.</summary>
    protected override void FixedUpdate()
    {
        if (!开始失败变灰白 || Vig is null || _fadeToGreyDone) return;
        if (Vig.Saturation >= -60) Vig.Saturation -= 1;
        else _fadeToGreyDone = true;
    }

    // ---- keypad

    /// <summary>A keypad key, by its object's name: "0" to "9" or "删除".</summary>
    public void 答题(GameObject key)
    {
        ArgumentNullException.ThrowIfNull(key);
        答题(key.Name);
    }

    /// <summary>A keypad key by name.</summary>
    public void 答题(string key)
    {
        // Between a right answer and the next sum, and for a moment after a sum appears, a key (a double tap, a
        // key already on its way) would answer a sum the child has not read.
        if (!KeysCount) return;
        if (key == RacePaths.DeleteKey)
        {
            作答_10 = 0;
            作答_1 = 0;
            ShowTyped("0");
            return;
        }
        if (key.Length != 1 || key[0] is < '0' or > '9') return;
        int d = key[0] - '0';
        if (答案 > 9)
        {
            if (作答_10 == 0)
            {
                作答_10 = d;
                ShowTyped(d);
                return;
            }
            作答_1 = d;
            ShowTyped(10 * 作答_10 + 作答_1);
            判断();
            return;
        }
        作答_10 = 0;
        作答_1 = d;
        ShowTyped(d);
        判断();
    }

    /// <summary>Digits and Backspace from the keyboard work the keypad.</summary>
    public void OnKey(Key key)
    {
        if (key is >= Key.D0 and <= Key.D9) 答题(((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture));
        else if (key == Key.Backspace) 答题(RacePaths.DeleteKey);
    }

    /// <summary>Judges the typed answer: right drops a bomb on the opponent and the next question follows; wrong loses.</summary>
    public void 判断()
    {
        int typed = 10 * 作答_10 + 作答_1;
        if (typed == 答案)
        {
            double t = Math.Max(QuickestAnswer, (Runtime.Clock.Now - begin).TotalSeconds);
            PunchTyped(true);
            CanvasSound(RacePaths.RightSound)?.Play();
            _judged = true;
            答对(t);
            StartCoroutine(出题(0.5f));
            return;
        }
        PunchTyped(false);
        CanvasSound(RacePaths.WrongSound)?.Play();
        题板?.Find("错误")?.SetActive(true);
        失败流程("错误");
    }

    /// <summary>A right answer after <paramref name="seconds"/>: the bomb for the opponent.</summary>
    protected virtual void 答对(double seconds)
    {
        float speed = BombSpeed(seconds);
        var message = new 球球赛 { 类型 = 球球赛枚举.答出一道题, 对方玩家公开信息 = Net.OwnPublicRecord(), 速度 = speed };
        SafeSend(() => Net.上传TCP操作(TCP_opration.技能, "指令", JsonRecords.ToJson(message)));
    }

    /// <summary>The falling speed of the bomb an answer after <paramref name="seconds"/> drops.</summary>
    public static float BombSpeed(double seconds) => (float)((0.6 / seconds + 0.038) * 0.9);

    protected void ShowTyped(int value) => ShowTyped(value.ToString(CultureInfo.InvariantCulture));

    protected void ShowTyped(string text)
    {
        if (题板?.Find("作答")?.GetComponent<Text>() is { } typed)
        {
            typed.Value = text;
            Runtime.Tweens.Kill(typed.GameObject);
            typed.GameObject.LocalScale = Vector3.One;
            Runtime.Tweens.PunchScale(typed.GameObject, new Vector3(0.25f), 0.2f);
        }
    }

    private AudioSource? CanvasSound(string name) =>
        GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas")?.Find(name)?.GetComponent<AudioSource>();

    private void PunchTyped(bool right)
    {
        if (题板?.Find("作答")?.GetComponent<Text>() is { } typed)
            typed.Color = right ? QuizGame.Client.content.Palette.Right : QuizGame.Client.content.Palette.Wrong;
        if (right) 题板?.Find("对勾")?.SetActive(true);
    }

    // ---- pushes

    /// <summary>Pushes my character to the left, unless the last push is still cooling down.</summary>
    public void 向左推() => Push(LeftPush);

    /// <summary>Pushes my character to the right: the left push mirrored.</summary>
    public void 向右推() => Push(LeftPush with { X = -LeftPush.X });

    private void Push(Vector3 force)
    {
        if (CDlock) return;
        我的角色?.GetComponent<AudioSource>()?.Play();
        我的角色?.GetComponent<SoftBody>()?.AddForce(force);
        CDlock = true;
        StartCoroutine(CD());
    }

    // ---- the opponent's events

    /// <summary>A fruit thrown by the opponent's client falls here too, if its numbers are sane.</summary>
    void IRaceEvents.生成一个水果(float x, float 波数)
    {
        if (!float.IsFinite(x) || !float.IsFinite(波数) || 波数 <= 0 || 波数 > MaxIncomingSpeed)
        {
            Log.Warning($"a thrown fruit at {x} falling at {波数} is out of range; ignored");
            return;
        }
        生成一个水果(Math.Clamp(x, SpawnMin, SpawnMax), 波数);
    }

    /// <summary>A fruit at offset <paramref name="x"/>, falling at <paramref name="波数"/>; removed after 30 s.</summary>
    public GameObject? 生成一个水果(float x, float 波数)
    {
        if (水果original is null || (已结束 && !KeepsWatching)) return null;
        var fruit = Runtime.Instantiate(水果original, 水果original.Parent);
        if (水果List.Count > 0)
        {
            Runtime.Random.Shuffle(水果List);
            if (fruit.Find(RacePaths.FruitPicture)?.GetComponent<Image>() is { } picture) picture.Sprite = 水果List[0];
        }
        var rain = fruit.GetComponent<object_rain>() ?? fruit.AddComponent<object_rain>();
        fruit.Tag = RacePaths.FallingTag;
        fruit.SetActive(true);
        fruit.LocalPosition += new Vector3(x, 0, 0);
        rain.move(波数, true);
        Runtime.Destroy(fruit, 30);
        return fruit;
    }

    /// <summary>The opponent answered: its avatar pops up above me and a bomb falls on me from it.</summary>
    public virtual void 对方答出一个题(公开信息? player, float 速度, ball_control from)
    {
        if (!float.IsFinite(速度) || 速度 <= 0 || 速度 > MaxIncomingSpeed)
        {
            Log.Warning($"a bomb falling at {速度} is out of range; ignored");
            return;
        }
        if (已结束 && !KeepsWatching) return;
        if (对手的头像 is { } avatar)
        {
            if (player is not null) avatar.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
            avatar.SetActive(true);
            avatar.LocalPosition = new Vector3(我的位置.X, BombHeight, 0);
            Runtime.Tweens.Kill(avatar);
            Runtime.Tweens.Scale(avatar, 1.5f, 0.35f).OnComplete(() => Runtime.Tweens.Scale(avatar, 1f, 0.3f));
            Invoke(收回头像, 1.3);
        }
        DropBomb(new Vector3(我的位置.X, BombHeight, 0), 速度);
    }

    /// <summary>A bomb at <paramref name="at"/> falling at <paramref name="speed"/>; removed after 15 s.</summary>
    protected GameObject? DropBomb(Vector3 at, float speed)
    {
        if (炸弹original is null) return null;
        var bomb = Runtime.Instantiate(炸弹original, 炸弹original.Parent);
        bomb.LocalPosition = at;
        bomb.SetActive(true);
        bomb.Tag = RacePaths.FallingTag;
        if (Runtime.Random.Value < 0.35f)
        {
            var sounds = bomb.GetComponents<AudioSource>();
            if (sounds.Count > 0) sounds[Runtime.Random.Range(0, sounds.Count)].Play();
        }
        var rain = bomb.GetComponent<object_rain>() ?? bomb.AddComponent<object_rain>();
        rain.move(speed, false);
        Runtime.Destroy(bomb, 15);
        return bomb;
    }

    /// <summary>The opponent's avatar shrinks away.</summary>
    public void 收回头像()
    {
        if (对手的头像 is { } avatar) Runtime.Tweens.Scale(avatar, 0f, 0.2f);
    }

    /// <summary>
    /// The opponent lost by <paramref name="name"/>. If this player has already fallen, the opponent fell before it
    /// heard of it (or within its moment after): both fell at once, and the race is a draw.
    /// </summary>
    public virtual void 胜利流程(string name, ball_control from)
    {
        if (已结束 && !已胜利 && !平局 && TiesOnSimultaneousDefeat && name != RacePaths.LeftName)
        {
            Tie();
            return;
        }
        胜利流程(name);
    }

    /// <summary>
    /// A racer left the room during the race: beaten by leaving (the server counts it so too), so a child left alone
    /// wins instead of racing on against nobody.
    /// </summary>
    public void 某个玩家离开了比赛(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player._id is not { Length: > 0 } id || id == Net.OwnId || 已结束) return;
        if (!Net.房间里的角色们.TryGetValue(id, out var character) || character.GetComponent<ball_control>() is not { } from) return;
        胜利流程(RacePaths.LeftName, from);
    }

    /// <summary>Whether the scene goes on showing the rain after this player's end (a racer out of a bigger race watches).</summary>
    protected virtual bool KeepsWatching => false;

    // ---- helpers

    /// <summary>Every live falling object on the field.</summary>
    protected List<GameObject> FallingObjects()
    {
        var list = new List<GameObject>();
        if (Field is { } field)
            foreach (var o in field.Children)
                if (o.Tag == RacePaths.FallingTag && o.ActiveSelf && !o.IsDestroyed) list.Add(o);
        return list;
    }

    protected void SafeSend(Action send)
    {
        try { send(); }
        catch (SocketException e) { Log.Exception(e); }
        catch (ObjectDisposedException e) { Log.Exception(e); }
        catch (IOException e) { Log.Exception(e); }
    }

    /// <summary>Back to the lobby through half a second of black.</summary>
    public void 回到大厅()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.Time.TimeScale = 1;
        Runtime.Scenes.LoadSceneWithFade(NetClient.LobbyScene, 0.5);
    }

    /// <summary>The victory clip ended: back to the lobby.</summary>
    public void 回到大厅(VideoPlayer player) => 回到大厅();
}
