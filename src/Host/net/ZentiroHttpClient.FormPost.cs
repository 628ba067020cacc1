using System.Collections;
using System.Text;
using Platform.Engine;
using Platform.Web;

namespace Norvale.Net;

// The blocking form POST: the one request answered on the main thread, inside the routine's first
// step. The window does not draw meanwhile (up to the head time-out, then up to the body time-out).
public sealed partial class ZentiroHttpClient
{
    const string FormContentType = "application/x-www-form-urlencoded;charset=utf8";

    /// <summary>
    /// Posts the argument text as a form and queues the reply under <see cref="ZentiroHttpArgument.CommandID"/>.
    /// A status other than 200 queues an error reply only while <see cref="HttpErrorHandler"/> has a
    /// subscriber; no answer at all always queues one, so a script waiting on the id is never left waiting.
    /// </summary>
    public IEnumerator HttpPostRequest(ZentiroHttpArgument argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        if (!FormPost(argument))
        {
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
    }

    bool FormPost(ZentiroHttpArgument argument)
    {
        var id = argument.CommandID;
        var http = new BlockingWebRequest(argument.RequestAddress)
        {
            Method = "POST",
            ContentType = FormContentType,
            Timeout = PostTimeoutMilliseconds,
            ReadWriteTimeout = PostTimeoutMilliseconds,
        };
        byte[]? body = argument.Args.Count > 0 ? Encoding.UTF8.GetBytes(argument.ArgumentText) : null;
        BlockingWebResponse? response = null;
        try
        {
            response = http.GetResponse(body);
            EngineLog.Warning(string.Format("StatusCode：{0}， description:{1}", response.StatusCode, response.StatusDescription));
            if (response.StatusCode == 200)
            {
                if (HasDisposition(response))
                {
                    pushList(new HttpResponseOwner(id, response.ReadToEnd()));
                }
                else
                {
                    pushList(new HttpResponseOwner(id, Encoding.UTF8.GetString(response.ReadToEnd())));
                }
            }
            else if (HttpErrorHandler is not null)
            {
                pushList(new HttpResponseOwner(ErrorPrefix + id, ErrorText + response.StatusDescription));
            }
            return true;
        }
        catch (BlockingWebException e)
        {
            EngineLog.Error("HttpPostRequest " + argument.RequestAddress + " failed: " + e.Message);
            pushList(new HttpResponseOwner(ErrorPrefix + id, ErrorText + e.Message));
            return false;
        }
        finally
        {
            response?.Close();
            http.Abort();
        }
    }

    // Unlike the asynchronous reply rule, any header whose upper-cased name contains the word counts.
    static bool HasDisposition(BlockingWebResponse response)
    {
        var names = response.HeaderNames;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].ToUpperInvariant().Contains("CONTENT-DISPOSITION", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
