using System.Collections.Concurrent;
using System.Globalization;
using Platform.Engine;
using Platform.Services;

namespace Host.Bridges;

/// <summary>
/// Sign in with Apple's request component, on the node "Apple" (not kept across scene loads): one
/// sign-in and one credential query may be pending at a time, and the platform's completions come
/// back through <see cref="LoginCompletedCallback"/> and <see cref="GetCredentialStateCallback"/>.
/// This build makes no platform request (Apple's service is iOS only), so nothing completes a
/// request unless the platform side is driven by hand; every request is journaled as "apple".
/// <para>
/// Threads: requests and the component's hooks run on the main thread. The completions may come on
/// any thread; the pending callbacks are taken under a lock, and everything that reaches the app
/// from there crosses to the main thread through <c>s_EventQueue</c>, which the component drains
/// every frame. The callbacks and the queue are static: they outlive the node, and the next
/// component drains what the last one left.
/// </para>
/// </summary>
public sealed class Apple : Behaviour
{
    public const string NodeName = "Apple";
    public const string LoginInProgress = "Login called while another login is in progress";
    public const string CredentialStateInProgress = "Credential state fetch called while another request is in progress";

    internal static readonly ServiceClient Client = new("apple");

    static readonly object s_gate = new();
    static readonly ConcurrentQueue<Action> s_EventQueue = new();
    static Action<CallbackArgs>? s_LoginCompletedCallback;
    static Action<CallbackArgs>? s_CredentialStateCallback;
    static Apple? instance;

    // The thread that made the component: the engine's main thread.
    static int s_mainThread;

    /// <summary>A finished request as the callbacks and the events receive it.</summary>
    public struct CallbackArgs
    {
        public UserCredentialState credentialState;
        public UserInfo userInfo;

        /// <summary>Set only when the request failed.</summary>
        public string? error;
    }

    public event Action<CallbackArgs>? onLogin;

    public event Action<CallbackArgs>? onCredentialState;

    public event Action<CallbackArgs>? onError;

    /// <summary>The registered component; when there is none, the node "Apple" (found, or made) gets one.</summary>
    public static Apple Instance
    {
        get
        {
            if (EngineObject.IsNone(instance))
            {
                var node = Node.Find(NodeName) ?? new Node(NodeName);
                instance = node.GetComponent<Apple>() ?? node.AddComponent<Apple>();
            }
            return instance!;
        }
    }

    public static bool IsSupportSignIn() => false;

    /// <summary>Deferred actions not yet run.</summary>
    internal static int QueuedEvents => s_EventQueue.Count;

    /// <summary>Starts a sign-in whose end raises <see cref="onLogin"/> (or <see cref="onError"/>) on a later frame.</summary>
    public void Login() => Login(TriggerOnLoginEvent);

    /// <summary>Starts a sign-in; refused while another is pending.</summary>
    public void Login(Action<CallbackArgs> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (s_gate)
        {
            if (s_LoginCompletedCallback is not null)
            {
                throw new InvalidOperationException(LoginInProgress);
            }
            s_LoginCompletedCallback = callback;
        }
        Client.Call("login");
    }

    public void GetCredentialState(string userID) => GetCredentialState(userID, TriggerCredentialStateEvent);

    /// <summary>Asks for the state of a user's credential; refused while another query is pending.</summary>
    public void GetCredentialState(string userID, Action<CallbackArgs> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (s_gate)
        {
            if (s_CredentialStateCallback is not null)
            {
                throw new InvalidOperationException(CredentialStateInProgress);
            }
            s_CredentialStateCallback = callback;
        }
        Client.Call("getCredentialState", ("userId", userID));
    }

    /// <summary>
    /// The platform's end of a sign-in, on any thread: a non-zero result carries the account, zero
    /// the failure text. The pending callback is taken before it is called, so the callback may
    /// start the next sign-in.
    /// </summary>
    public static void LoginCompletedCallback(int result, UserInfo info)
    {
        var args = new CallbackArgs { credentialState = UserCredentialState.Revoked };
        if (result != 0)
        {
            args.userInfo = info;
            args.userInfo.error = string.Empty;
            args.error = string.Empty;
        }
        else
        {
            args.userInfo = new UserInfo();
            args.error = info.error ?? string.Empty;
        }
        Client.Call("loginCompleted",
            ("result", result.ToString(CultureInfo.InvariantCulture)), ("userId", args.userInfo.userId), ("idToken", args.userInfo.idToken), ("error", args.error));
        Action<CallbackArgs>? callback;
        lock (s_gate)
        {
            callback = s_LoginCompletedCallback;
            s_LoginCompletedCallback = null;
        }
        callback?.Invoke(args);
    }

    /// <summary>The platform's end of a credential query, on any thread.</summary>
    public static void GetCredentialStateCallback(UserCredentialState state)
    {
        Client.Call("credentialStateCompleted", ("state", state.ToString()));
        Action<CallbackArgs>? callback;
        lock (s_gate)
        {
            callback = s_CredentialStateCallback;
            s_CredentialStateCallback = null;
        }
        callback?.Invoke(new CallbackArgs { credentialState = state });
    }

    /// <summary>Queues the raising of <see cref="onLogin"/>, or of <see cref="onError"/> when the sign-in failed.</summary>
    public static void TriggerOnLoginEvent(CallbackArgs args)
    {
        if (!string.IsNullOrEmpty(args.error))
        {
            TriggerOnErrorEvent(args);
            return;
        }
        s_EventQueue.Enqueue(() => instance?.onLogin?.Invoke(args));
    }

    /// <summary>Queues the raising of <see cref="onCredentialState"/>, or of <see cref="onError"/> when the query failed.</summary>
    public static void TriggerCredentialStateEvent(CallbackArgs args)
    {
        if (!string.IsNullOrEmpty(args.error))
        {
            TriggerOnErrorEvent(args);
            return;
        }
        s_EventQueue.Enqueue(() => instance?.onCredentialState?.Invoke(args));
    }

    public static void TriggerOnErrorEvent(CallbackArgs args) => s_EventQueue.Enqueue(() => instance?.onError?.Invoke(args));

    /// <summary>Runs the action now on the main thread; from any other thread, queues it for the next frame's drain.</summary>
    internal static void RunOnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref s_mainThread))
        {
            action();
        }
        else
        {
            s_EventQueue.Enqueue(action);
        }
    }

    /// <summary>Forgets the pending requests and the queued actions (tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_LoginCompletedCallback = null;
            s_CredentialStateCallback = null;
        }
        s_EventQueue.Clear();
    }

    /// <summary>Creation, on the main thread: remembers that thread, and registers the component when none is.</summary>
    protected override void Awake()
    {
        Volatile.Write(ref s_mainThread, Environment.CurrentManagedThreadId);
        if (EngineObject.IsNone(instance))
        {
            instance = this;
        }
    }

    /// <summary>Per-frame phase: runs, in order, the actions queued before this frame's drain began.</summary>
    protected override void Update()
    {
        if (s_EventQueue.IsEmpty || !ReferenceEquals(instance, this))
        {
            return;
        }
        int count = s_EventQueue.Count;
        for (int i = 0; i < count && s_EventQueue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Destruction: the next <see cref="Instance"/> makes a new component.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
