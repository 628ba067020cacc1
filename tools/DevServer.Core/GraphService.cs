using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Rendering;

namespace DevServer.Core;

/// <summary>
/// A loopback stand-in for the social network's graph service, mapped onto an <see cref="HttpServer"/>
/// below a path prefix ("/graph" unless given), so the app's graph address can point at it:
/// <list type="bullet">
/// <item>GET {prefix}/me?fields=a,b: the user's record with those fields (id and name without fields), or <see cref="MeBody"/> when set;</item>
/// <item>POST {prefix}/me/feed (multipart "message"): a new post id; POST {prefix}/me/photos (multipart file "image", "message"): a photo and post id;</item>
/// <item>DELETE {prefix}/{request}_{user} (digits): {"success":true};</item>
/// <item>GET {prefix}/{user}/picture (any numeric user): <see cref="Picture"/> as PNG, or <see cref="PictureStatus"/> when it is not 200.</item>
/// </list>
/// Everything but the picture needs an "Authorization: Bearer ..." header and answers a graph error
/// without one. The posts, photos and deletions are recorded. Safe to use from any thread.
/// </summary>
public sealed class GraphService
{
    public const string DefaultPrefix = "/graph";

    public const string DefaultUserId = "4200000000000001";

    readonly object _gate = new();
    readonly List<string> _posts = new();
    readonly List<(string Message, byte[] Image, string? FileName)> _photos = new();
    readonly List<string> _deleted = new();
    byte[]? _picture;
    string? _meBody;
    string _userId = DefaultUserId;
    int _pictureStatus = 200;
    int _nextPost = 1;

    public GraphService(string prefix = DefaultPrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        Prefix = "/" + prefix.Trim('/');
    }

    public string Prefix { get; }

    public string UserId
    {
        get => Locked(() => _userId);
        set => Locked(() => _userId = value);
    }

    public string UserName { get; set; } = "Desktop Player";

    /// <summary>The body GET me answers instead of the record (a reply without an id, say); none answers the record.</summary>
    public string? MeBody
    {
        get => Locked(() => _meBody);
        set => Locked(() => _meBody = value);
    }

    /// <summary>The picture's bytes, a 96 by 96 PNG unless set (any bytes: tests serve broken ones).</summary>
    public byte[] Picture
    {
        get => Locked(() => _picture ??= DefaultPicture());
        set => Locked(() => _picture = value);
    }

    /// <summary>The status the picture answers; anything but 200 answers that status with no picture.</summary>
    public int PictureStatus
    {
        get => Locked(() => _pictureStatus);
        set => Locked(() => _pictureStatus = value);
    }

    /// <summary>The messages posted to the feed, in order.</summary>
    public IReadOnlyList<string> Posts => Locked(() => _posts.ToArray());

    /// <summary>The photos uploaded: message, image bytes and the file name they came under.</summary>
    public IReadOnlyList<(string Message, byte[] Image, string? FileName)> Photos => Locked(() => _photos.ToArray());

    /// <summary>The graph objects deleted ("{request}_{user}"), in order.</summary>
    public IReadOnlyList<string> Deleted => Locked(() => _deleted.ToArray());

    /// <summary>The graph address of this service on that server, for the app's setting.</summary>
    public string BaseUrl(HttpServer server) => server.BaseUrl + Prefix;

    public void MapOnto(HttpServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.Map(Prefix + "/", Handle);
    }

    HttpReply Handle(HttpRequestData request)
    {
        var path = request.Path[Prefix.Length..].Trim('/');
        var segments = path.Split('/');
        if (request.Method == "GET" && segments.Length == 2 && segments[1] == "picture")
        {
            return PictureReply(segments[0]);
        }
        if (!HasBearer(request))
        {
            return Error(400, "Bad Request", "An access token is required to request this resource.", "OAuthException", 104);
        }
        return (request.Method, path) switch
        {
            ("GET", "me") => Me(request),
            ("POST", "me/feed") => Post(request),
            ("POST", "me/photos") => Photo(request),
            ("DELETE", _) when IsDeletion(path) => Delete(path),
            _ => Error(404, "Not Found", "Unknown path components: /" + path, "GraphMethodException", 100),
        };
    }

    HttpReply PictureReply(string user)
    {
        // Any user's picture is the same one: the app's local sign-in names its own user.
        if (user.Length == 0 || user.AsSpan().IndexOfAnyExceptInRange('0', '9') >= 0)
        {
            return Error(404, "Not Found", "Unknown user " + user, "GraphMethodException", 100);
        }
        int status = PictureStatus;
        if (status != 200)
        {
            return HttpReply.Text(status, HttpEndpoints.ReasonPhrase(status), "no picture");
        }
        var reply = new HttpReply(200, "OK") { Body = Picture };
        reply.Headers.Add(new KeyValuePair<string, string>("Content-Type", "image/png"));
        return reply;
    }

    HttpReply Me(HttpRequestData request)
    {
        if (MeBody is { } body)
        {
            return HttpReply.Json(body);
        }
        request.Query.TryGetValue("fields", out var fieldList);
        var fields = string.IsNullOrEmpty(fieldList) ? ["id", "name"] : fieldList.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var first = UserName.Split(' ')[0];
        var record = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["id"] = UserId,
            ["name"] = UserName,
            ["first_name"] = first,
            ["last_name"] = UserName.Length > first.Length ? UserName[(first.Length + 1)..] : string.Empty,
            ["email"] = "player@example.invalid",
            ["link"] = "https://social.example.invalid/" + UserId,
            ["gender"] = "unspecified",
            ["locale"] = "en_US",
        };
        var answer = new JsonObject();
        foreach (var field in fields)
        {
            if (record.TryGetValue(field, out var value))
            {
                answer[field] = value;
            }
        }
        return HttpReply.Json(answer.ToJsonString());
    }

    HttpReply Post(HttpRequestData request)
    {
        var sections = Sections(request);
        if (sections is null || Text(sections, "message") is not { } message)
        {
            return Error(400, "Bad Request", "A post needs a message.", "GraphMethodException", 100);
        }
        string id = Locked(() =>
        {
            _posts.Add(message);
            return (_nextPost++).ToString(CultureInfo.InvariantCulture);
        });
        return HttpReply.Json(new JsonObject { ["id"] = UserId + "_" + id }.ToJsonString());
    }

    HttpReply Photo(HttpRequestData request)
    {
        var sections = Sections(request);
        var image = sections?.FirstOrDefault(s => s.DispositionParameter("name") == "image");
        if (sections is null || image is null)
        {
            return Error(400, "Bad Request", "A photo needs an image.", "GraphMethodException", 100);
        }
        var message = Text(sections, "message") ?? string.Empty;
        string id = Locked(() =>
        {
            _photos.Add((message, image.Content, image.DispositionParameter("filename")));
            return (_nextPost++).ToString(CultureInfo.InvariantCulture);
        });
        return HttpReply.Json(new JsonObject { ["id"] = id, ["post_id"] = UserId + "_" + id }.ToJsonString());
    }

    HttpReply Delete(string path)
    {
        Locked(() => _deleted.Add(path));
        return HttpReply.Json("{\"success\":true}");
    }

    static bool IsDeletion(string path)
    {
        int underscore = path.IndexOf('_', StringComparison.Ordinal);
        return underscore > 0 && underscore < path.Length - 1
            && path.AsSpan(0, underscore).IndexOfAnyExceptInRange('0', '9') < 0
            && path.AsSpan(underscore + 1).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    static bool HasBearer(HttpRequestData request)
    {
        var authorization = request.Header("Authorization");
        return authorization is not null && authorization.StartsWith("Bearer ", StringComparison.Ordinal) && authorization.Length > "Bearer ".Length;
    }

    static List<MultipartSection>? Sections(HttpRequestData request)
    {
        var boundary = MultipartReader.Boundary(request.Header("Content-Type"));
        if (boundary is null)
        {
            return null;
        }
        try
        {
            return MultipartReader.Read(request.Body, boundary);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static string? Text(List<MultipartSection> sections, string name)
    {
        var section = sections.FirstOrDefault(s => s.DispositionParameter("name") == name);
        return section is null ? null : Encoding.UTF8.GetString(section.Content);
    }

    static HttpReply Error(int status, string reason, string message, string type, int code) =>
        HttpReply.Text(status, reason, new JsonObject
        {
            ["error"] = new JsonObject { ["message"] = message, ["type"] = type, ["code"] = code },
        }.ToJsonString(), "application/json; charset=utf-8");

    /// <summary>A soft diagonal gradient, so a shown picture is told from a blank one.</summary>
    static byte[] DefaultPicture()
    {
        const int side = 96;
        var texture = Texture.CreateBlank("profile", side, side);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                texture.SetPixel(x, y, new ColorRgba((byte)(80 + x), (byte)(120 + y), 200, 255));
            }
        }
        return PngEncoder.Encode(texture);
    }

    T Locked<T>(Func<T> read)
    {
        lock (_gate)
        {
            return read();
        }
    }

    void Locked(Action write)
    {
        lock (_gate)
        {
            write();
        }
    }
}
