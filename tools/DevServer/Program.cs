using System.Globalization;
using System.Runtime.InteropServices;
using DevServer.Core;
using ContentBuild;
using DevServer.Core.Content;
using Parcelio;

namespace DevServer;

/// <summary>
/// Starts the loopback game server and the loopback HTTP server and keeps them running until Ctrl+C
/// or SIGTERM. The first line printed is "tcp-port=N" and the second "http-port=N", N being the
/// ports listened on, so a script can start both on port 0. With --content-tree DIR it also serves
/// that content build's server tree, prints "content-port=N" third and points the hot-update
/// record's content address at it; each --fault PATH=KIND makes that path of the tree misbehave
/// (a throttle shows a download's progress, a failure its retries). --record-variant NAME picks the
/// hot-update record (see <see cref="RecordVariants"/>); --signing-key FILE signs the tree's versions
/// lists with that P-256 private key (PEM) before they are served. With --flood N the game server
/// floods every connection with N small frames (0: until it closes), to see the app hold up under it.
/// The HTTP server also stands in for the social network's graph service, below "/graph".
/// </summary>
public static class Program
{
    const string Usage = "usage: DevServer [--tcp-port N] [--http-port N] [--key TEXT] [--error-code N] [--record-variant NAME] [--content-port N --content-tree DIR [--fault PATH=KIND]... [--signing-key FILE]] [--flood N [--flood-body N]] [--silent] [--verbose]";

    static readonly ManualResetEventSlim s_stop = new(false);

    public static int Main(string[] args)
    {
        int port = 0;
        int httpPort = 0;
        string? key = null;
        short errorCode = 0;
        bool silent = false;
        bool verbose = false;
        int contentPort = 0;
        string? contentTree = null;
        var faults = new List<(string Path, ContentFault Fault)>();
        string variant = RecordVariants.Shipped;
        string? signingKey = null;
        long flood = -1;
        int floodBody = 32;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--tcp-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    i++;
                    break;
                case "--http-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out httpPort) && httpPort <= 65535:
                    i++;
                    break;
                case "--key" when i + 1 < args.Length:
                    key = args[++i];
                    break;
                case "--error-code" when i + 1 < args.Length && short.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out errorCode):
                    i++;
                    break;
                case "--content-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out contentPort) && contentPort <= 65535:
                    i++;
                    break;
                case "--content-tree" when i + 1 < args.Length:
                    contentTree = args[++i];
                    break;
                case "--fault" when i + 1 < args.Length && TryParseFault(args[i + 1], out var faultPath, out var fault):
                    faults.Add((faultPath, fault));
                    i++;
                    break;
                case "--record-variant" when i + 1 < args.Length && RecordVariants.Names.Contains(args[i + 1]):
                    variant = args[++i];
                    break;
                case "--signing-key" when i + 1 < args.Length:
                    signingKey = args[++i];
                    break;
                case "--flood" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out flood):
                    i++;
                    break;
                case "--flood-body" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out floodBody) && floodBody <= 65526:
                    i++;
                    break;
                case "--silent":
                    silent = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--help":
                case "-h":
                    Console.WriteLine(Usage);
                    Console.WriteLine("record variants: " + string.Join(", ", RecordVariants.Names));
                    return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete option: " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (signingKey is not null && contentTree is null)
        {
            Console.Error.WriteLine("--signing-key signs a content tree: give --content-tree too");
            return 2;
        }
        if (signingKey is not null && contentTree is not null)
        {
            try
            {
                SignTree(contentTree, File.ReadAllText(signingKey));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.Cryptography.CryptographicException)
            {
                Console.Error.WriteLine("the content tree could not be signed with " + signingKey + ": " + e.Message);
                return 1;
            }
        }

        using var server = new GameServer(port)
        {
            DecryptKey = key,
            EchoErrorCode = errorCode,
            Silent = silent,
            FloodOnConnect = flood,
            FloodBodySize = floodBody,
        };
        if (verbose)
        {
            server.FrameReceived += OnFrameReceived;
        }
        Console.CancelKeyPress += OnCancelKeyPress;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        using var http = new HttpServer(httpPort);
        // The social network's graph service answers below /graph on the same port.
        new GraphService().MapOnto(http);
        Console.WriteLine("tcp-port=" + server.Start().ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("http-port=" + http.Start().ToString(CultureInfo.InvariantCulture));
        using var content = contentTree is null ? null : new ContentServer(contentTree, contentPort);
        if (content is null && variant != RecordVariants.Shipped)
        {
            RecordVariants.TryCreate(variant, http.BaseUrl, null, out var body);
            http.HotUpdateBody = body;
        }
        if (content is not null)
        {
            foreach (var (faultPath, fault) in faults)
            {
                content.SetFault(faultPath, fault);
            }
            int served = content.Start();
            // The app downloads from the record's content address: this content server. Set before
            // the port is printed, so a script that waits for the port never gets the other record.
            RecordVariants.TryCreate(variant, http.BaseUrl, content.BaseAddress, out var body);
            http.HotUpdateBody = body;
            Console.WriteLine("content-port=" + served.ToString(CultureInfo.InvariantCulture));
            if (signingKey is null)
            {
                WarnUnlessDevelopmentSigned(contentTree!);
            }
        }
        Console.Out.Flush();
        s_stop.Wait();
        Console.CancelKeyPress -= OnCancelKeyPress;
        if (verbose)
        {
            server.FrameReceived -= OnFrameReceived;
        }
        return 0;
    }

    /// <summary>
    /// The app run by ./run trusts the development key only: a served versions list signed with
    /// anything else would be refused by it, which is better said here, at once, than found there.
    /// </summary>
    static void WarnUnlessDevelopmentSigned(string tree)
    {
        if (!Directory.Exists(tree))
        {
            Console.Error.WriteLine("warning: the content tree " + tree + " does not exist");
            return;
        }
        foreach (var platform in Directory.EnumerateDirectories(tree))
        {
            var list = Path.Combine(platform, Versions.Filename);
            if (!File.Exists(list))
            {
                continue;
            }
            var signature = ContentSignature.SignaturePath(list);
            bool signed = File.Exists(signature)
                && ContentSignature.Verify(File.ReadAllBytes(list), File.ReadAllBytes(signature), DevelopmentKey.PublicKey, out _);
            if (!signed)
            {
                Console.Error.WriteLine("warning: " + list + " is not signed with the development key; an app run by ./run refuses it");
            }
        }
    }

    /// <summary>
    /// Signs every platform's versions list of the tree with the key: the list names each bundle by
    /// its hash, so its signature is what makes the whole served revision trusted or refused.
    /// </summary>
    static void SignTree(string tree, string privateKeyPem)
    {
        using var key = System.Security.Cryptography.ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        int signed = 0;
        foreach (var platform in Directory.EnumerateDirectories(tree))
        {
            var list = Path.Combine(platform, Versions.Filename);
            if (File.Exists(list))
            {
                File.WriteAllBytes(ContentSignature.SignaturePath(list), ContentSignature.Create(File.ReadAllBytes(list), key));
                signed++;
            }
        }
        if (signed == 0)
        {
            throw new IOException("it holds no " + Versions.Filename);
        }
    }

    /// <summary>"Nonsupport/a_1f.bundle=throttle:400": a path of the content tree and a fault (see <see cref="ContentFault.TryParse"/>).</summary>
    static bool TryParseFault(string text, out string path, out ContentFault fault)
    {
        int split = text.LastIndexOf('=');
        path = split > 0 ? text[..split] : string.Empty;
        fault = null!;
        if (split <= 0 || !ContentFault.TryParse(text[(split + 1)..], out var parsed))
        {
            return false;
        }
        fault = parsed!;
        return true;
    }

    static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        s_stop.Set();
    }

    static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        s_stop.Set();
    }

    static void OnFrameReceived(ReceivedFrame frame)
    {
        Console.WriteLine(
            "connection " + frame.Connection + ": command " + frame.CommandId + ", index " + frame.IndexId
            + ", mark " + frame.MarkCode + ", " + frame.Body.Length + " body bytes"
            + (frame.MarkCode == 1 && frame.PlainBody is null ? " (not decrypted)" : string.Empty));
    }
}
