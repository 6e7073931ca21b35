using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.lobby.teams;

/// <summary>
/// The small board of units a team buys for its camp. The server prices every purchase and takes the coins; the board
/// only stops a purchase it already knows the purse cannot pay, and books a purchase once the server confirmed it.
/// </summary>
public sealed class team_board : Component
{
    /// <summary>The answer of the server when the coins do not reach.</summary>
    public const string NotEnough = "金币不足";

    /// <summary>The coins the purchases are paid from: the player's own, as last heard from the server.</summary>
    public int Gold { get; set; } = 100;

    /// <summary>Unit name → price.</summary>
    public Dictionary<string, int> 人物价格表 { get; } = new(StringComparer.Ordinal);

    private NetClient Net => NetClient.Of(Runtime);

    protected override void Awake() => FillPrices(人物价格表);

    // The server pays a unit from the player's coins: the board shows them each time it comes up.
    protected override void OnEnable() => Gold = Net.我的个人信息.金币;

    protected override void Start() =>
        Net.队伍面板 = Runtime.Find(Net.我的个人信息.阵营 == "1" ? "阵营1" : "阵营2");

    /// <summary>The price of every unit the board sells.</summary>
    public static void FillPrices(IDictionary<string, int> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        prices["hunter"] = 100;
        prices["普通步兵"] = 80;
        prices["法师"] = 100;
        prices["射手"] = 100;
        prices["footman"] = 100;
        prices["Worker"] = 100;
        prices["牧师"] = 100;
    }

    /// <summary>Asks the server for one unit; a unit the purse cannot pay is not asked for.</summary>
    public void 购买一个人物(string name)
    {
        if (!人物价格表.TryGetValue(name, out int price)) return;
        if (Gold - price < 0)
        {
            Log.Message(NotEnough);
            Runtime.FindWithTag("control")?.GetComponent<Lobby_net>()?.显示提示(TeamPaths.NotEnoughCoins);
            return;
        }
        Net.上传TCP操作(TCP_opration.给某玩家生成一个角色, name, Net.OwnPublicRecord());
        SetShown(false);
    }

    /// <summary>Books a purchase the server confirmed: the shared coins go down by its price.</summary>
    public void 购买时共有金币减少(string name)
    {
        if (人物价格表.TryGetValue(name, out int price)) Gold -= price;
    }

    /// <summary>The server answered the purchase: the board comes back for the next one.</summary>
    public void 再次显示() => SetShown(true);

    private void SetShown(bool shown)
    {
        GameObject.Find(TeamPaths.BoardCanvas)?.SetActive(shown);
    }
}
