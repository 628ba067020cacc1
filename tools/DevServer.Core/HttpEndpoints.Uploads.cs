using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DevServer.Core;

// The strict upload check: the one-file multipart body the log uploads send, compared byte for
// byte with the form it must have. Only the boundary is the client's to choose.
public static partial class HttpEndpoints
{
    public const string ExactUploadPath = "/upload/exact";

    /// <summary>
    /// Answers "match N" (N the content's length) when the body is exactly
    /// <c>--B CRLF Content-Type: multipart/form-data CRLF Content-Disposition: form-data; name="field"; filename="file" CRLF CRLF content CRLF --B-- CRLF</c>
    /// with B the boundary of the request's content type, and the content has the given size and
    /// SHA-256 (hex); otherwise 400 with what differs and where.
    /// </summary>
    static HttpReply ExactUpload(HttpRequestData request)
    {
        var contentType = request.Header("Content-Type");
        var boundary = MultipartReader.Boundary(contentType);
        if (boundary is null || contentType is null || !contentType.StartsWith("multipart/form-data", StringComparison.Ordinal))
        {
            return Mismatch("the content type is '" + contentType + "', not multipart/form-data with a boundary");
        }
        var query = request.Query;
        if (!query.TryGetValue("field", out var field) || !query.TryGetValue("file", out var file)
            || !query.TryGetValue("size", out var sizeText) || !query.TryGetValue("sha256", out var sha256)
            || !int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out int size))
        {
            return Mismatch("the check needs field, file, size and sha256");
        }
        var head = Encoding.UTF8.GetBytes(
            "--" + boundary + "\r\n"
            + "Content-Type: multipart/form-data\r\n"
            + "Content-Disposition: form-data; name=\"" + field + "\"; filename=\"" + file + "\"\r\n"
            + "\r\n");
        var tail = Encoding.ASCII.GetBytes("\r\n--" + boundary + "--\r\n");
        var body = request.Body;
        if (body.Length != head.Length + size + tail.Length)
        {
            return Mismatch("the body has " + body.Length + " bytes, not " + (head.Length + size + tail.Length));
        }
        int at = FirstDifference(body.AsSpan(0, head.Length), head);
        if (at >= 0)
        {
            return Mismatch("the head differs at byte " + at + ": " + Encoding.UTF8.GetString(body, 0, head.Length));
        }
        at = FirstDifference(body.AsSpan(head.Length + size), tail);
        if (at >= 0)
        {
            return Mismatch("the closing boundary differs at byte " + (head.Length + size + at));
        }
        var digest = Convert.ToHexStringLower(SHA256.HashData(body.AsSpan(head.Length, size)));
        if (!string.Equals(digest, sha256, StringComparison.OrdinalIgnoreCase))
        {
            return Mismatch("the content's SHA-256 is " + digest);
        }
        return HttpReply.Ok("match " + size.ToString(CultureInfo.InvariantCulture));
    }

    static int FirstDifference(ReadOnlySpan<byte> actual, ReadOnlySpan<byte> expected)
    {
        int common = actual.CommonPrefixLength(expected);
        return common == expected.Length && actual.Length == expected.Length ? -1 : common;
    }

    static HttpReply Mismatch(string why) => HttpReply.Text(400, "Bad Request", "mismatch: " + why);
}
