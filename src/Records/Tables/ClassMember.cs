namespace 序列化统一;

/// <summary>A child logged in to the classroom's server, as the teacher's panel shows it.</summary>
/// <param name="Id">The player ID.</param>
/// <param name="Nickname">The nickname the server holds.</param>
/// <param name="AvatarLink">The avatar number, as in every public record.</param>
public sealed record ClassMember(string Id, string Nickname, string AvatarLink);
