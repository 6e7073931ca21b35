using System.Globalization;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Which player IDs may log in, with which secret, and how often from one address.</summary>
internal static class LoginRules
{
    /// <summary>The operation name of a refused login; the main argument says why, for the player to read.</summary>
    public const string Failed = "登录失败";

    /// <summary>The account is bound to another device's secret.</summary>
    public const string WrongSecret = "这个账号属于另一台设备，无法在这里登录。";

    /// <summary>No place for another player.</summary>
    public const string ServerFull = "服务器人数已满，请稍后再试。";

    /// <summary>The address made its new IDs of the hour.</summary>
    public const string TooManyNewPlayers = "这里新建的账号太多了，请稍后再试。";

    /// <summary>The address logs in faster than it may.</summary>
    public const string TooManyLogins = "这里登录的人太多了，请稍后再试。";

    /// <summary>A secret could not be stored, so none is handed out.</summary>
    public const string NotStored = "服务器暂时无法保存，请稍后再试。";

    /// <summary>Longest player ID accepted (a hardware address, "#" and eight digits fit many times over).</summary>
    public const int MaxIdLength = 64;

    /// <summary>Prefix of the server's own bot players; no client may log in with it.</summary>
    public const string BotPrefix = 序列化统一.BotIds.Prefix;

    /// <summary>True for an ID a client may log in with: visible, so that nobody shows up as an empty or reversed name.</summary>
    public static bool IsAcceptable(string? id) =>
        !string.IsNullOrWhiteSpace(id)
        && id.Length <= MaxIdLength
        && !id.StartsWith(BotPrefix, StringComparison.Ordinal)
        && id != RoomRules.Lobby
        && !id.Any(char.IsControl)
        && !id.All(c => char.IsWhiteSpace(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format);

    /// <summary>The new IDs one address may create: a burst of the hour's number, growing back over the hour.</summary>
    public static AddressAllowances NewPlayerAllowances(GameServerOptions options) =>
        new(options.NewPlayersPerAddressPerHour / 3600.0, options.NewPlayersPerAddressPerHour);

    /// <summary>The logins one address may make.</summary>
    public static AddressAllowances LoginAllowances(GameServerOptions options) =>
        new(options.LoginsPerAddressPerSecond, options.LoginBurstPerAddress);

    /// <summary>The secret a login presents: its main argument, or in the debug login the record it carries.</summary>
    public static string? SecretIn(string? parameter1)
    {
        if (string.IsNullOrEmpty(parameter1))
        {
            return null;
        }

        if (parameter1.TrimStart().StartsWith('{'))
        {
            return JsonRecords.TryFromJson<全部信息>(parameter1, out var record, out _) ? record!.重连令牌 : null;
        }

        return parameter1;
    }

    /// <summary>True when <paramref name="secret"/> may log <paramref name="player"/> in: a new ID, an account without a secret yet, or its own secret.</summary>
    public static bool SecretFits(PlayerData? player, string? secret) =>
        player?.SecretHash is not { } hash || Secrets.Matches(secret, hash);

    /// <summary>Binds the account to a new secret, keeping only its hash, and returns the secret for its owner's login reply.</summary>
    public static string IssueSecret(PlayerData player)
    {
        string issued = Secrets.New();
        player.SecretHash = Secrets.Hash(issued);
        return issued;
    }

    /// <summary>A new player's record: the nickname names the animal its random avatar shows, or none.</summary>
    public static PlayerData NewPlayer(string id, int captainTickets, Random random, DateTimeOffset now)
    {
        int avatar = random.Next(AvatarAnimals.PictureCount);
        var record = new 全部信息
        {
            _id = id,
            头像链接 = avatar.ToString(CultureInfo.InvariantCulture),
            昵称 = NicknameGenerator.For(avatar, random),
            性别 = random.Next(2) == 0 ? 玩家性别.男 : 玩家性别.女,
            队长券 = captainTickets,
            首出时间戳 = now.ToString("O", CultureInfo.InvariantCulture),
        };
        return new PlayerData(record) { FirstSeen = now, LastLogin = now };
    }

    /// <summary>
    /// The owner's copy of its full record for the login reply, where it is and with the secret that logs it in; the
    /// client's reader puts "天真无邪" first and appends the text's titles, so the copy leaves it out.
    /// </summary>
    public static 全部信息 OwnRecord(全部信息 record, bool idle, string? room, string? camp, string? secret)
    {
        var copy = JsonRecords.FromJson<全部信息>(JsonRecords.ToJson(record));
        copy.已拥有的头衔 = [.. (record.已拥有的头衔 ?? []).Where(t => t != TitleRules.Default)];
        copy.在线 = true;
        copy.空闲 = idle;
        copy.房间名 = room ?? RoomRules.Lobby;
        copy.阵营 = camp ?? "-1";
        copy.重连令牌 = secret ?? "";
        return copy;
    }
}
