/*
 * Pins the JSON text that JsonRecords writes and accepts for the game's records and for bare
 * values. Writing is checked against exact text or fragments, and reading against missing and
 * unknown keys, lists, arrays, vectors and bad input. Round trips join the two, with one catch:
 * reading adds to lists that a constructor has already filled.
 */
using 序列化统一;

namespace QuizGame.Records.Tests;

public class JsonRecordsTests
{
    [Fact]
    public void Every_member_is_written_including_nulls_with_no_white_space_and_text_as_it_is()
    {
        var json = JsonRecords.ToJson(new 公开信息("A") { 昵称 = "小\"明\"\n<&>", 性别 = 玩家性别.女 });

        // Comparing the whole text fixes the member order as well, with the _id at the end. Quotes
        // and line breaks are escaped, but <, > and & are not, and the enum is written as its
        // number.
        Assert.Equal(
            "{\"昵称\":\"小\\\"明\\\"\\n<&>\",\"在线\":false,\"空闲\":true,\"已在场景中\":false,\"头像链接\":null,\"头衔\":\"天真无邪\","
            + "\"阵营\":\"-1\",\"性别\":2,\"buff\":null,\"角色\":null,\"房间名\":null,\"position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},"
            + "\"rotation\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"动作同步参数表\":null,\"_id\":\"A\"}",
            json);
    }

    [Theory]
    [InlineData("小明😀🌈", "小明😀🌈")]
    [InlineData("\\uD83D\\uDE00", "\\\\uD83D\\\\uDE00")]
    [InlineData("\\😀", "\\\\😀")]
    public void Characters_outside_the_basic_plane_are_written_as_they_are_and_read_back_either_way(string nickname, string written)
    {
        string json = JsonRecords.ToJson(new 公开信息("A") { 昵称 = nickname });

        // The second nickname is a literal backslash, u and digits, not an emoji. Its backslashes
        // must be doubled, or reading would turn it into one. Only the real escape pair below
        // becomes 😀.
        Assert.Contains("\"昵称\":\"" + written + "\"", json, StringComparison.Ordinal);
        Assert.Equal(nickname, JsonRecords.FromJson<公开信息>(json).昵称);
        Assert.Equal("😀", JsonRecords.FromJson<string>("\"\\uD83D\\uDE00\""));
    }

    [Fact]
    public void A_full_record_writes_its_own_and_inherited_members()
    {
        var json = JsonRecords.ToJson(new 全部信息 { 金币 = 39 });
        foreach (var key in new[] { "\"金币\":39", "\"选择了特殊兵种\":[0,0,0]", "\"已拥有的头衔\":[\"天真无邪\"]", "\"好友列表\":[]", "\"importID\":\"\"", "\"_id\":null", "\"头衔\":\"天真无邪\"" })
        {
            Assert.Contains(key, json, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Missing_keys_keep_the_constructor_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown key holds an array with an object inside, so the reader must skip a nested
        // value whole to go on correctly.
        var read = JsonRecords.FromJson<公开信息>("{\"_id\":\"A\",\"谁也不认识\":[1,{\"x\":2}]}");
        Assert.Equal(("A", true, "天真无邪", "-1", 玩家性别.男), (read._id, read.空闲, read.头衔, read.阵营, read.性别));
    }

    [Fact]
    public void Filled_lists_keep_their_entries_and_arrays_are_replaced()
    {
        var read = JsonRecords.FromJson<全部信息>("{\"已拥有的头衔\":[\"橘猫\"],\"好友列表\":[\"B\",\"C\"],\"选择了特殊buff\":[5]}");
        // The title from the constructor stays and the one from the text follows it. Arrays behave
        // differently: [5] replaces the three zeros, and an array without a key keeps them.
        Assert.Equal(["天真无邪", "橘猫"], read.已拥有的头衔!);
        Assert.Equal(["B", "C"], read.好友列表!);
        Assert.Equal([5], read.选择了特殊buff!);
        Assert.Equal([0, 0, 0], read.选择了特殊兵种!);
    }

    [Fact]
    public void Records_round_trip_through_their_text()
    {
        var full = new 全部信息 { _id = "A", 金币 = 7, 好友列表 = ["B"], 会员 = true, 性别 = 玩家性别.女 };
        var read = JsonRecords.FromJson<全部信息>(JsonRecords.ToJson(full));
        Assert.Equal(["天真无邪", "天真无邪"], read.已拥有的头衔!); // the constructor's title, then the text's
        // Undoes the doubled title so that the two texts can be compared in full.
        read.已拥有的头衔 = ["天真无邪"];
        Assert.Equal(JsonRecords.ToJson(full), JsonRecords.ToJson(read));

        var race = new 球球赛 { 类型 = 球球赛枚举.答出一道题, 对方玩家公开信息 = new 公开信息(full), 速度 = 0.25f };
        string raceJson = JsonRecords.ToJson(race);
        Assert.StartsWith("{\"类型\":1,\"对方玩家公开信息\":{", raceJson, StringComparison.Ordinal);
        Assert.EndsWith("\"速度\":0.25,\"x\":0.0,\"波数\":0.0}", raceJson, StringComparison.Ordinal);
        Assert.Equal(raceJson, JsonRecords.ToJson(JsonRecords.FromJson<球球赛>(raceJson)));
    }

    /// <summary>
    /// Only position is this lenient: an array gives x from its first element, while null, a string
    /// or a member of the wrong kind gives 0 without failing the read.
    /// </summary>
    [Theory]
    [InlineData("{\"position\":[1,2,3]}", 1f)]
    [InlineData("{\"position\":{\"x\":1.0,\"y\":2,\"z\":3}}", 1f)]
    [InlineData("{\"position\":null}", 0f)]
    [InlineData("{\"position\":\"1,2,3\"}", 0f)]
    [InlineData("{\"position\":{\"x\":\"a\",\"w\":[]}}", 0f)]
    public void Position_is_read_whatever_form_it_takes(string text, float x)
    {
        Assert.Equal(x, JsonRecords.FromJson<公开信息>(text).position.x);
    }

    /// <summary>
    /// Covers unfinished text, trailing text, a wrong root, null, and values of the wrong kind,
    /// which are not converted: "39" is no number and 1 is no boolean. The last case is a number
    /// too large for 金币.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"_id\":\"A\"} x")]
    [InlineData("{\"金币\":\"39\"}")]
    [InlineData("{\"在线\":1}")]
    [InlineData("{\"好友列表\":\"B\"}")]
    [InlineData("{\"昵称\":5}")]
    [InlineData("{\"性别\":\"男\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"金币\":1e40}")]
    public void Invalid_text_or_a_wrong_value_kind_fails_the_whole_read(string text)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<全部信息>(text));
        Assert.Contains("全部信息", error.Message, StringComparison.Ordinal);
        // TryFromJson must refuse the same texts without throwing, with a null value and a reason.
        Assert.False(JsonRecords.TryFromJson<全部信息>(text, out var value, out var reason));
        Assert.Null(value);
        Assert.NotNull(reason);
    }

    [Fact]
    public void Bare_values_travel_as_their_text()
    {
        Assert.Equal("39", JsonRecords.ToJson(39));
        Assert.Equal("[\"A\",\"B\"]", JsonRecords.ToJson(new List<string> { "A", "B" }));
        Assert.Equal("\"大厅\"", JsonRecords.ToJson("大厅"));
        Assert.Equal(39, JsonRecords.FromJson<int>("39"));
        Assert.Equal(["A"], JsonRecords.FromJson<List<string>>("[\"A\"]"));
    }

    /// <summary>
    /// Whole numbers get ".0", and the exponent form keeps its point too. JSON has no number for
    /// NaN, so it is written as a string.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(float.NaN, "\"NaN\"")]
    public void Floats_carry_a_decimal_point(float value, string text)
    {
        Assert.Equal("{\"类型\":2,\"对方玩家公开信息\":null,\"速度\":0.0,\"x\":" + text + ",\"波数\":0.0}",
            JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.生成一个水果, x = value }));
    }

    [Fact]
    public void Constructors_follow_the_record_rules()
    {
        // Copying keeps a null 头衔 as null and does not bring back the default title.
        Assert.Null(new 公开信息(new 全部信息 { 头衔 = null }).头衔);
        // The code given to the constructor sets the limits: 最大人数 is 0 for q, 2 for j, 10 for #
        // and 3 for h, and q can be watched while j cannot.
        var room = new 房间信息("q");
        Assert.Equal(("q", 0, true, false), (room.地图类型, room.最大人数, room.可观察, room.满));
        var race = new 房间信息("j");
        Assert.Equal((2, false), (race.最大人数, race.可观察));
        Assert.Equal((10, 3), (new 房间信息("#").最大人数, new 房间信息("h").最大人数));
    }
}
