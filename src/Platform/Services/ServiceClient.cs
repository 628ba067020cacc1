using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// A local stand-in for an outside service's client kit: it starts, takes calls and journals each
/// of them. Nothing leaves the machine.
/// </summary>
public sealed class ServiceClient
{
    public ServiceClient(string service)
    {
        Service = service;
    }

    public string Service { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the client; arguments are journaled and logged, secrets masked in both.</summary>
    public void Initialize(params (string Name, string? Value)[] args)
    {
        IsInitialized = true;
        ServiceJournal.Record(Service, "init", args);
        var text = new System.Text.StringBuilder(Service).Append(" client started");
        for (int i = 0; i < args.Length; i++)
        {
            var (name, value) = args[i];
            text.Append(i == 0 ? ": " : ", ").Append(name).Append('=').Append(value is null ? "null" : ServiceJournal.Masked(name, value));
        }
        EngineLog.Info(text.ToString());
    }

    public void Call(string call, params (string Name, string? Value)[] args) => ServiceJournal.Record(Service, call, args);
}
