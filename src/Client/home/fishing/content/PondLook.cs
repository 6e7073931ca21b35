using System.Globalization;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.fishing.content;

/// <summary>What the pond shows beside its controller: the line while a bait is out, the fish's stamina, the sale price.</summary>
internal sealed class PondLook : Component
{
    public required FishingPond Pond { get; init; }
    public required GameObject Line { get; init; }
    public required Text SellLabel { get; init; }

    private int _shownLevel = -1;
    private Text? _staminaLabel;
    private int _shownStamina, _shownFish;

    protected override void LateUpdate()
    {
        bool baitOut = Pond.BaitOut;
        if (Line.ActiveSelf != baitOut) Line.SetActive(baitOut);
        // The label is written only when what it says changes: the pond is drawn every frame.
        if (Pond.上钩OBJ?.Find("体力")?.GetComponent<Text>() is { } stamina
            && (stamina != _staminaLabel || Pond.体力 != _shownStamina || Pond.上钩鱼等级 != _shownFish))
        {
            (_staminaLabel, _shownStamina, _shownFish) = (stamina, Pond.体力, Pond.上钩鱼等级);
            string value = Pond.体力 >= 0 && Pond.上钩鱼等级 > 0
                ? $"{Pond.上钩鱼等级}级的鱼 · 力气 {Math.Max(0, Pond.体力).ToString(CultureInfo.InvariantCulture)}"
                : "";
            if (stamina.Value != value) stamina.Value = value;
        }
        if (Pond.待出售鱼等级 != _shownLevel)
        {
            _shownLevel = Pond.待出售鱼等级;
            SellLabel.Value = FishLadder.Price(_shownLevel) is { } price ? $"卖掉 +{price}金币" : "卖掉";
        }
    }
}
