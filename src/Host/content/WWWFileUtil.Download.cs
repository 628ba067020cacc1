using Platform.Engine;
using Platform.Web;

namespace Host.Content;

public sealed partial class WWWFileUtil
{
    /// <summary>One download: its url, its routine once started, its request while it runs, and the partial file a video is streamed to.</summary>
    sealed class Download
    {
        public Download(string url)
        {
            Url = url;
        }

        public string Url { get; }

        public Routine? Routine { get; set; }

        public WebRequest? Request { get; set; }

        public string? PartialFile { get; set; }

        /// <summary>Ends the transfer if it still runs and removes a partial file nobody moved into place.</summary>
        public void End()
        {
            Request?.Dispose();
            Request = null;
            if (PartialFile is { } partial)
            {
                PartialFile = null;
                try
                {
                    File.Delete(partial);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Warning("A partial download could not be removed: " + e.Message);
                }
            }
        }
    }
}
