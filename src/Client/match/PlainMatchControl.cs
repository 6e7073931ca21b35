using QuizGame.Client.home.effects;
using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match;

/// <summary>
/// The controller of a match scene that has no game of its own yet: it shows the room's players and takes the
/// player back to the lobby, so loading such a scene never leaves anybody stranded.
/// </summary>
public sealed class PlainMatchControl : Component
{
    /// <summary>Players shown in one row of heads.</summary>
    public const int HeadsPerRow = 4;

    /// <summary>Distance between two heads, both ways.</summary>
    public const float HeadSpacing = 250;

    private bool _leaving;

    /// <summary>The object the heads go under; holds the inactive head template "玩家".</summary>
    public GameObject? 玩家们 { get; set; }

    protected override void Start()
    {
        var template = 玩家们?.Find(PlayerHead.Template);
        if (玩家们 is null || template is null) return;
        int i = 0;
        foreach (var player in NetClient.Of(Runtime).房间里的玩家们.Values.ToList())
        {
            var head = PlayerHead.Spawn(template, player);
            int row = i / HeadsPerRow, column = i % HeadsPerRow;
            int inRow = Math.Min(HeadsPerRow, NetClient.Of(Runtime).房间里的玩家们.Count - row * HeadsPerRow);
            head.LocalPosition = new Vector3((column - (inRow - 1) / 2f) * HeadSpacing, -row * (HeadSpacing + 60), 0);
            PopIn.Play(head, 0.3f).SetDelay(0.08f * i);
            i++;
        }
    }

    /// <summary>Back to the lobby through half a second of black.</summary>
    public void 回到大厅()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.Scenes.LoadSceneWithFade(NetClient.LobbyScene, 0.5);
    }
}
