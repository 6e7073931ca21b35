using Microsoft.Extensions.Logging;
using QuizGame.Server.Storage;

namespace QuizGame.Server.Game;

/// <summary>
/// The seam between the game and whatever runs it. The game is a few parts, each a plain class holding its own state
/// (a player, a room, a team, the matchmaker of a mode, the lobby and its groups, a voice channel); a part reaches the
/// others only through the references its host gives it, by key, and every method of a reference is async. Two hosts
/// honour it: <see cref="World"/>, where a reference is the part itself on the game loop and every task completes at
/// once, and the cluster, where a reference is a grain and the part lives inside its grain.
/// </summary>
/// <remarks>
/// A part calls nothing but its host and never waits on anything but a reference, so the same code runs on one
/// thread in one process and across silos. What a host keeps per part (a grain's timers) it keeps in the host object
/// it hands that part; the single process hands every part the same one.
/// </remarks>
internal interface IGameHost
{
    /// <summary>The player of an ID, online or not.</summary>
    IPlayer Player(string id);

    /// <summary>The room of a name; a name no room has yet opens one when its first seat is taken.</summary>
    IRoom Room(string name);

    /// <summary>The team whose captain is <paramref name="captain"/>.</summary>
    ITeam Team(string captain);

    /// <summary>The matchmaker of a mode letter.</summary>
    IMatchmaker Matchmaker(string letter);

    /// <summary>The lobby, which shares out its groups.</summary>
    ILobby Lobby { get; }

    /// <summary>One lobby group, by its number.</summary>
    ILobbyGroup LobbyGroup(long number);

    /// <summary>The voice allowance of one public channel, by its key.</summary>
    IVoiceChannel VoiceChannel(string key);

    /// <summary>The players' store with this host's policy for a change it refuses.</summary>
    IPlayerStorage Storage { get; }

    /// <summary>The clock of every rule and step.</summary>
    TimeProvider Time { get; }

    /// <summary>The game's settings.</summary>
    GameServerOptions Options { get; }

    /// <summary>The log.</summary>
    ILogger Logger { get; }

    /// <summary>Random numbers of the game (question draws, bots, new nicknames); seeded for tests on one host.</summary>
    Random Random { get; }

    /// <summary>Runs <paramref name="step"/> after <paramref name="delay"/> in the calling part's own turn, unless the handle is cancelled first.</summary>
    Scheduled Schedule(TimeSpan delay, Func<Task> step);

    /// <summary>Whether the host must keep <paramref name="part"/> in memory: true while it holds what outlives a call (a session, seats, members).</summary>
    void Keep(object part, bool keep);

    /// <summary>A name for a new room of the mode, which no room has.</summary>
    string NewRoomName(RoomMode mode);

    /// <summary>A running number for a new match, for the log.</summary>
    long NextMatchNumber();

    /// <summary>
    /// Hands the real-time roster of <paramref name="room"/> to its members' connections (each its fellow members and
    /// the <paramref name="watchers"/>), an empty one to the watchers, and none to the <paramref name="gone"/>: the
    /// hosts relay real-time records outside the parts, from the connection straight to the roster.
    /// </summary>
    Task PublishRosterAsync(string room, IReadOnlyList<IClientLink> members, IReadOnlyList<IClientLink> watchers, IReadOnlyList<IClientLink> gone);

    /// <summary>Sends a clip its listeners' connections took (see <see cref="IClientLink.DeliverClip"/>); false when too many clips wait already and this one is dropped.</summary>
    bool SendClip(VoiceClip clip);
}

/// <summary>
/// The store as a part sees it. Whether a change the store refuses is kept (retried, and not acknowledged until it
/// is stored) or dropped (the stored record stands) is the host's policy; either way the player hears that nothing
/// was stored.
/// </summary>
internal interface IPlayerStorage
{
    /// <summary>The player as the host knows it: a change still waiting for the store, or the stored record; null for an ID never seen.</summary>
    PlayerData? Load(string id);

    /// <summary>Stores the player's whole state and says what became of it.</summary>
    SaveOutcome Save(PlayerData player);

    /// <summary>Forgets a change of a player who was never stored (a refused new account).</summary>
    void Discard(PlayerData player);

    /// <summary>False while the host holds changes the store refused: then further changes are refused before they are made.</summary>
    bool TakesChanges { get; }

    /// <summary>True while a change of the player waits for the store, so its figures are not acknowledged.</summary>
    bool Holds(string id);
}

/// <summary>What became of a change handed to the store.</summary>
internal enum SaveOutcome
{
    /// <summary>Committed.</summary>
    Stored,

    /// <summary>Refused and kept: the host tries it again until the store takes it.</summary>
    Held,

    /// <summary>Refused and not kept: the stored record stands, and the part reads it again.</summary>
    Dropped,
}

/// <summary>The end of one player's connection, on whichever host or silo holds it.</summary>
internal interface IClientLink
{
    /// <summary>Queues a whole frame for the client.</summary>
    Task Deliver(byte[] frame);

    /// <summary>Takes a voice clip for the client, which a client far behind misses instead of being disconnected.</summary>
    Task DeliverClip(VoiceClip clip);

    /// <summary>Closes the connection, as when a newer login replaces it.</summary>
    Task Close(string reason);

    /// <summary>The lobby group whose figures this connection's lobby records reach, or none: the hosts relay them outside the parts.</summary>
    Task InLobbyGroup(long? group);
}
