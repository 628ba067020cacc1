using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;

namespace DevServer.Core;

/// <summary>
/// The endpoints every <see cref="HttpServer"/> starts with:
/// <list type="bullet">
/// <item>/echo/...: the method, the request target as sent, the headers and the body (base64) as JSON;</item>
/// <item>/multipart: each section's headers and content (base64 and UTF-8) as JSON;</item>
/// <item>/upload/exact?field=&amp;file=&amp;size=&amp;sha256=: checks a one-file multipart body byte for byte (<see cref="ExactUpload"/>);</item>
/// <item>/form: the body, raw, as text/plain;</item>
/// <item>/bytes?n=&amp;cd=&amp;case=lower|upper|mixed&amp;framing=length|none|chunked: n pattern bytes (<see cref="PatternBytes"/>), with a Content-Disposition of value cd in the chosen letter case;</item>
/// <item>/status/N: status N with its reason phrase;</item>
/// <item>/redirect?to=: 302 to the given address (default /ok), for GET and HEAD alike (an absolute
/// address sends the client to another host, "localhost" for one); /ok: 200;</item>
/// <item>/endless: a 200 whose body never ends (pattern bytes until the client goes away);</item>
/// <item>/lying?claim=&amp;send=: a 200 announcing a Content-Length of claim bytes, sending send of them, then closing;</item>
/// <item>/hang: never answers; /slow?ms=: answers 200 after the delay;</item>
/// <item>/version/upgrade/client_update_config?channel=: the hot-update record (<see cref="HttpServer.HotUpdateBody"/>;
/// <see cref="EmptyRecord"/>, <see cref="NullRecord"/>, <see cref="MalformedRecord"/> and <see cref="WrongTypeRecord"/> are the broken variants);</item>
/// <item>/upload: takes a multipart file section and answers "ok" with its size;</item>
/// <item>/lobby/jackpot: the sample lobby's jackpot as JSON, {"jackpot": N}; it grows by
/// <see cref="JackpotStep"/> with each request from <see cref="JackpotBase"/>, so the n-th answer of a server is known.</item>
/// </list>
/// </summary>
public static partial class HttpEndpoints
{
    public const string HotUpdatePath = "/version/upgrade/client_update_config";

    public const string JackpotPath = "/lobby/jackpot";

    public const long JackpotBase = 1_250_000;

    public const long JackpotStep = 125;

    /// <summary>A hot-update record body with nothing in it.</summary>
    public const string EmptyRecord = "";

    /// <summary>A hot-update record body that is the JSON null.</summary>
    public const string NullRecord = "null";

    /// <summary>A hot-update record body that is not JSON.</summary>
    public const string MalformedRecord = "{\"MinVersion\": \"1.0";

    /// <summary>A hot-update record body that is JSON but whose revision is not a number.</summary>
    public const string WrongTypeRecord = "{\"MinVersion\":\"1.0.0\",\"Version\":\"1.0.0\",\"SvnVersion\":\"abc\"}";

    /// <summary>
    /// The record answered when the server is given none: the app and content as the sample ships
    /// them. Its content address is <paramref name="contentUrl"/> when a content server runs beside
    /// this one, else a path of this server.
    /// </summary>
    public static string DefaultHotUpdateRecord(string baseUrl, string? contentUrl = null) => HotUpdateRecord(baseUrl, "1.0.0", "1.0.0", 0, 1, contentUrl);

    /// <summary>A hot-update record with the given versions and revisions, its addresses on this server unless a content address is given.</summary>
    public static string HotUpdateRecord(string baseUrl, string minVersion, string version, int minSvnVersion, int svnVersion, string? contentUrl = null) => new JsonObject
    {
        ["MinVersion"] = minVersion,
        ["Version"] = version,
        ["MinSvnVersion"] = minSvnVersion,
        ["SvnVersion"] = svnVersion,
        ["DownLoadURL"] = string.Empty,
        ["ServerURL"] = baseUrl + "/",
        ["BDicPath"] = "bundles",
        ["VDic"] = contentUrl ?? baseUrl + "/content/",
    }.ToJsonString();

    /// <summary>Byte i is i mod 251, so a lost, doubled or moved byte shows.</summary>
    public static byte[] PatternBytes(int count)
    {
        var bytes = new byte[count];
        for (int i = 0; i < count; i++)
        {
            bytes[i] = (byte)(i % 251);
        }
        return bytes;
    }

    public static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status " + status.ToString(CultureInfo.InvariantCulture),
    };

    internal static void MapDefaults(HttpServer server)
    {
        server.Map("/echo", Echo);
        server.Map("/multipart", Multipart);
        server.Map(ExactUploadPath, ExactUpload);
        server.Map("/form", Form);
        server.Map("/bytes", Bytes);
        server.Map("/status/", Status);
        server.Map("/redirect", Redirect);
        server.Map("/ok", static _ => HttpReply.Ok("ok"));
        server.Map("/hang", static _ => new HttpReply(200, "OK") { Hang = true });
        server.Map("/slow", request => Slow(server, request));
        server.Map(HotUpdatePath, request => HotUpdate(server));
        server.Map("/upload", Upload);
        server.Map("/endless", _ => Endless(server));
        server.Map("/lying", request => Lying(server, request));
        var asked = new StrongBox<long>();
        server.Map(JackpotPath, _ => HttpReply.Json(new JsonObject
        {
            ["jackpot"] = JackpotBase + JackpotStep * Interlocked.Increment(ref asked.Value),
        }.ToJsonString()));
    }

    static HttpReply Echo(HttpRequestData request) => HttpReply.Json(new JsonObject
    {
        ["method"] = request.Method,
        ["target"] = request.Target,
        ["headers"] = Pairs(request.Headers),
        ["body"] = Convert.ToBase64String(request.Body),
    }.ToJsonString());

    static HttpReply Multipart(HttpRequestData request)
    {
        var boundary = MultipartReader.Boundary(request.Header("Content-Type"));
        if (boundary is null)
        {
            return HttpReply.Text(400, "Bad Request", "not a multipart body");
        }
        var sections = new JsonArray();
        foreach (var section in MultipartReader.Read(request.Body, boundary))
        {
            sections.Add(new JsonObject
            {
                ["headers"] = Pairs(section.Headers),
                ["disposition"] = section.Header("Content-Disposition"),
                ["contentType"] = section.Header("Content-Type"),
                ["body"] = Convert.ToBase64String(section.Content),
                ["text"] = Encoding.UTF8.GetString(section.Content),
            });
        }
        return HttpReply.Json(new JsonObject
        {
            ["target"] = request.Target,
            ["contentType"] = request.Header("Content-Type"),
            ["sections"] = sections,
        }.ToJsonString());
    }

    static HttpReply Form(HttpRequestData request) => HttpReply.Ok(Encoding.UTF8.GetString(request.Body));

    static HttpReply Bytes(HttpRequestData request)
    {
        var query = request.Query;
        int count = query.TryGetValue("n", out var n) ? int.Parse(n, NumberStyles.None, CultureInfo.InvariantCulture) : 16;
        var reply = HttpReply.Bytes(PatternBytes(count));
        if (query.TryGetValue("cd", out var disposition))
        {
            var name = query.TryGetValue("case", out var letterCase) ? letterCase switch
            {
                "lower" => "content-disposition",
                "upper" => "CONTENT-DISPOSITION",
                "mixed" => "cOnTeNt-DiSpOsItIoN",
                _ => "Content-Disposition",
            } : "Content-Disposition";
            reply.With(name, disposition + "; filename=\"data.bin\"");
        }
        reply.Framing = query.TryGetValue("framing", out var framing) ? framing switch
        {
            "none" => HttpFraming.None,
            "chunked" => HttpFraming.Chunked,
            _ => HttpFraming.Length,
        } : HttpFraming.Length;
        return reply;
    }

    static HttpReply Status(HttpRequestData request)
    {
        var code = request.Path["/status/".Length..];
        if (!int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out int status) || status < 100 || status > 999)
        {
            return HttpReply.Text(400, "Bad Request", "bad status " + code);
        }
        return HttpReply.Text(status, ReasonPhrase(status), "status " + code);
    }

    static HttpReply Redirect(HttpRequestData request)
    {
        var to = request.Query.TryGetValue("to", out var target) ? target : "/ok";
        return HttpReply.Text(302, "Found", "redirect").With("Location", to);
    }

    static HttpReply Slow(HttpServer server, HttpRequestData request)
    {
        int ms = request.Query.TryGetValue("ms", out var text) ? int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture) : 500;
        server.WaitStopped(TimeSpan.FromMilliseconds(ms));
        return HttpReply.Ok("slow " + ms.ToString(CultureInfo.InvariantCulture));
    }

    static HttpReply Endless(HttpServer server)
    {
        var reply = new HttpReply(200, "OK")
        {
            Streamer = output =>
            {
                var chunk = PatternBytes(64 * 1024);
                while (!server.WaitStopped(TimeSpan.Zero))
                {
                    output.Write(chunk);
                    server.AddStreamed(chunk.Length);
                }
            },
        };
        return reply.With("Content-Type", "application/octet-stream");
    }

    static HttpReply Lying(HttpServer server, HttpRequestData request)
    {
        long claim = request.Query.TryGetValue("claim", out var c) ? long.Parse(c, NumberStyles.None, CultureInfo.InvariantCulture) : 2_000_000_000;
        int send = request.Query.TryGetValue("send", out var n) ? int.Parse(n, NumberStyles.None, CultureInfo.InvariantCulture) : 3;
        var reply = new HttpReply(200, "OK")
        {
            Streamer = output =>
            {
                output.Write(PatternBytes(send));
                output.Flush();
                server.AddStreamed(send);
            },
        };
        return reply
            .With("Content-Type", "application/octet-stream")
            .With("Content-Length", claim.ToString(CultureInfo.InvariantCulture));
    }

    static HttpReply HotUpdate(HttpServer server) => HttpReply.Json(server.HotUpdateBody ?? DefaultHotUpdateRecord(server.BaseUrl));

    static HttpReply Upload(HttpRequestData request)
    {
        var boundary = MultipartReader.Boundary(request.Header("Content-Type"));
        if (boundary is null)
        {
            return HttpReply.Text(400, "Bad Request", "not a multipart body");
        }
        foreach (var section in MultipartReader.Read(request.Body, boundary))
        {
            if (section.DispositionParameter("filename") is { } fileName)
            {
                return HttpReply.Ok("ok " + fileName + " " + section.Content.Length.ToString(CultureInfo.InvariantCulture));
            }
        }
        return HttpReply.Text(400, "Bad Request", "no file section");
    }

    static JsonArray Pairs(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        var array = new JsonArray();
        for (int i = 0; i < pairs.Count; i++)
        {
            array.Add(new JsonArray(pairs[i].Key, pairs[i].Value));
        }
        return array;
    }
}
