using Google.Protobuf;

namespace DevServer.Core;

/// <summary>
/// The game server's sign-in for the sample content. The lobby sends <see cref="LoginCommand"/>
/// with a protocol-buffers "sample.LoginRequest" (the sample's Assets/Proto/Lobby.pb describes the
/// three messages); the server answers on the same command with a "sample.LoginReply" and then
/// pushes one "sample.Notice" on <see cref="NoticeCommand"/>, the lobby's announcement. The server
/// trusts any token that is there: it stands in for the real one, whose check of the SDK's token
/// is not the client's business. A request without a user id or token, or one that does not parse,
/// is answered with <see cref="RefusedCode"/> and no notice.
/// </summary>
public static class LobbySession
{
    /// <summary>The command id of a sign-in request and of its answer.</summary>
    public const ushort LoginCommand = 1001;

    /// <summary>The command id of a pushed notice.</summary>
    public const ushort NoticeCommand = 1003;

    /// <summary>The reply's code for a request it refused.</summary>
    public const int RefusedCode = 1;

    /// <summary>The notice pushed after each sign-in.</summary>
    public static readonly Notice Announcement = new(
        1,
        "Color Game night",
        "The Color Game table opens at 8 PM tonight, with double prizes for the first hour. Roll the dice in the lobby to warm up!");

    /// <summary>What a "sample.LoginRequest" carries: user_id = 1, token = 2, language = 3, revision = 4.</summary>
    public sealed record LoginRequest(string UserId, string Token, string Language, int Revision);

    /// <summary>A "sample.LoginReply": code = 1, player = 2, coins = 3, message = 4.</summary>
    public sealed record LoginReply(int Code, string Player, long Coins, string Message);

    /// <summary>A "sample.Notice": id = 1, title = 2, text = 3.</summary>
    public sealed record Notice(int Id, string Title, string Text);

    /// <summary>The request's fields, or null when the body is not a request.</summary>
    public static LoginRequest? ReadRequest(ReadOnlySpan<byte> body)
    {
        string userId = "", token = "", language = "";
        int revision = 0;
        try
        {
            var input = new CodedInputStream(body.ToArray());
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                switch (tag)
                {
                    case 10:
                        userId = input.ReadString();
                        break;
                    case 18:
                        token = input.ReadString();
                        break;
                    case 26:
                        language = input.ReadString();
                        break;
                    case 32:
                        revision = input.ReadInt32();
                        break;
                    default:
                        input.SkipLastField();
                        break;
                }
            }
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
        return new LoginRequest(userId, token, language, revision);
    }

    /// <summary>The answer to a request body: the player's name and coins, or a refusal.</summary>
    public static LoginReply Answer(ReadOnlySpan<byte> body)
    {
        var request = ReadRequest(body);
        if (request is null || request.UserId.Length == 0 || request.Token.Length == 0)
        {
            return new LoginReply(RefusedCode, "", 0, "Sign in before joining the lobby");
        }
        // The same user always gets the same name and purse, so a test knows what to expect.
        uint hash = 2166136261;
        foreach (char c in request.UserId)
        {
            hash = (hash ^ c) * 16777619;
        }
        string tail = request.UserId.Length <= 4 ? request.UserId : request.UserId[^4..];
        return new LoginReply(0, "Player " + tail.ToUpperInvariant(), 10_000 + hash % 90_000, "Welcome to the lobby");
    }

    public static byte[] Encode(LoginReply reply)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        if (reply.Code != 0)
        {
            output.WriteTag(1, WireFormat.WireType.Varint);
            output.WriteInt32(reply.Code);
        }
        WriteString(output, 2, reply.Player);
        if (reply.Coins != 0)
        {
            output.WriteTag(3, WireFormat.WireType.Varint);
            output.WriteInt64(reply.Coins);
        }
        WriteString(output, 4, reply.Message);
        output.Flush();
        return buffer.ToArray();
    }

    public static byte[] Encode(Notice notice)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        if (notice.Id != 0)
        {
            output.WriteTag(1, WireFormat.WireType.Varint);
            output.WriteInt32(notice.Id);
        }
        WriteString(output, 2, notice.Title);
        WriteString(output, 3, notice.Text);
        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>A request body as the sample's script writes it (for tests).</summary>
    public static byte[] Encode(LoginRequest request)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        WriteString(output, 1, request.UserId);
        WriteString(output, 2, request.Token);
        WriteString(output, 3, request.Language);
        if (request.Revision != 0)
        {
            output.WriteTag(4, WireFormat.WireType.Varint);
            output.WriteInt32(request.Revision);
        }
        output.Flush();
        return buffer.ToArray();
    }

    static void WriteString(CodedOutputStream output, int field, string value)
    {
        if (value.Length != 0)
        {
            output.WriteTag(field, WireFormat.WireType.LengthDelimited);
            output.WriteString(value);
        }
    }
}
