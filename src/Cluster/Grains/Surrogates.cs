using QuizGame.Server.Game;

namespace QuizGame.Cluster.Grains;

// The game's records as they travel between silos. The game declares them without Orleans; each has a surrogate here
// that Orleans serializes, and a converter between the two.

/// <summary>An <see cref="Operation"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct OperationSurrogate(
    [property: Id(0)] int Number,
    [property: Id(1)] string? Name,
    [property: Id(2)] string? Parameter1,
    [property: Id(3)] string?[]? Parameter2,
    [property: Id(4)] string? Receiver,
    [property: Id(5)] byte[]? Realtime,
    [property: Id(6)] float[]? Voice,
    [property: Id(7)] int Size);

/// <summary>Converts <see cref="Operation"/>.</summary>
[RegisterConverter]
internal sealed class OperationConverter : IConverter<Operation, OperationSurrogate>
{
    public Operation ConvertFromSurrogate(in OperationSurrogate s) => new(s.Number, s.Name, s.Parameter1, s.Parameter2, s.Receiver, s.Realtime, s.Voice, s.Size);

    public OperationSurrogate ConvertToSurrogate(in Operation o) => new(o.Number, o.Name, o.Parameter1, o.Parameter2, o.Receiver, o.Realtime, o.Voice, o.Size);
}

/// <summary>An <see cref="Offer"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct OfferSurrogate([property: Id(0)] bool Online, [property: Id(1)] string? BusyInfo, [property: Id(2)] bool Blocked);

/// <summary>Converts <see cref="Offer"/>.</summary>
[RegisterConverter]
internal sealed class OfferConverter : IConverter<Offer, OfferSurrogate>
{
    public Offer ConvertFromSurrogate(in OfferSurrogate s) => new(s.Online, s.BusyInfo, s.Blocked);

    public OfferSurrogate ConvertToSurrogate(in Offer o) => new(o.Online, o.BusyInfo, o.Blocked);
}

/// <summary>A <see cref="LoginAnswer"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct LoginAnswerSurrogate([property: Id(0)] string? Record, [property: Id(1)] string? Refusal, [property: Id(2)] bool NewPlayer);

/// <summary>Converts <see cref="LoginAnswer"/>.</summary>
[RegisterConverter]
internal sealed class LoginAnswerConverter : IConverter<LoginAnswer, LoginAnswerSurrogate>
{
    public LoginAnswer ConvertFromSurrogate(in LoginAnswerSurrogate s) => new(s.Record, s.Refusal, s.NewPlayer);

    public LoginAnswerSurrogate ConvertToSurrogate(in LoginAnswer a) => new(a.Record, a.Refusal, a.NewPlayer);
}

/// <summary>A <see cref="Payout"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct PayoutSurrogate([property: Id(0)] string[] Winners, [property: Id(1)] int Prize, [property: Id(2)] string Mode);

/// <summary>Converts <see cref="Payout"/>.</summary>
[RegisterConverter]
internal sealed class PayoutConverter : IConverter<Payout, PayoutSurrogate>
{
    public Payout ConvertFromSurrogate(in PayoutSurrogate s) => new(s.Winners, s.Prize, s.Mode);

    public PayoutSurrogate ConvertToSurrogate(in Payout p) => new(p.Winners, p.Prize, p.Mode);
}

/// <summary>A <see cref="FriendAnswer"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct FriendAnswerSurrogate([property: Id(0)] int Value);

/// <summary>Converts <see cref="FriendAnswer"/>.</summary>
[RegisterConverter]
internal sealed class FriendAnswerConverter : IConverter<FriendAnswer, FriendAnswerSurrogate>
{
    public FriendAnswer ConvertFromSurrogate(in FriendAnswerSurrogate s) => (FriendAnswer)s.Value;

    public FriendAnswerSurrogate ConvertToSurrogate(in FriendAnswer a) => new((int)a);
}

/// <summary>An <see cref="Arrival"/> on the wire.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct ArrivalSurrogate([property: Id(0)] int Value);

/// <summary>Converts <see cref="Arrival"/>.</summary>
[RegisterConverter]
internal sealed class ArrivalConverter : IConverter<Arrival, ArrivalSurrogate>
{
    public Arrival ConvertFromSurrogate(in ArrivalSurrogate s) => (Arrival)s.Value;

    public ArrivalSurrogate ConvertToSurrogate(in Arrival a) => new((int)a);
}
