/*
 * Checks that character sync records carry rotation in world space, both when published and when
 * applied. A child turned 15 degrees under a parent turned 30 must send 45.
 */
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using 序列化统一;
using NumVector3 = System.Numerics.Vector3;

namespace QuizGame.Client.Tests.net;

public sealed class CharacterSyncTests
{
    [Fact]
    public void A_character_under_a_turned_parent_publishes_and_takes_its_world_rotation()
    {
        using var link = new MemoryLinkFixture();
        link.Net.我的个人信息._id = "ME";
        var stage = link.Runtime.Scenes.ActiveScene.CreateRoot("舞台");
        stage.LocalEulerAngles = new NumVector3(0, 0, 30);
        var character = new GameObject("角色", stage) { LocalEulerAngles = new NumVector3(0, 0, 15) }.AddComponent<player_base>();

        character.StartCoroutine(character.上传人物的UDP数据供同步(0));
        // One frame is enough for the coroutine to send its first record.
        link.Runtime.Advance(1.0 / 60);
        var sent = link.Receive();
        Assert.Equal(TCP_opration.TCPCUDP, sent.操作类型);
        // A result of 0 means the bytes decoded.
        Assert.Equal(0, IO流读写.unserialize(sent.net_info!, out net_info? record));
        Assert.Equal(45, record!.rotation!.z, 2);

        character.同步一个UDP网络信号(new net_info { position = new Vector3(0, 0, 0), rotation = new Vector3(0, 0, 100) });
        // The parent's 30 degrees are taken off the received 100.
        Assert.Equal(70, character.GameObject.LocalEulerAngles.Z, 2);
    }
}
