using Platform.Android;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Platform.Tests.Android;

public sealed class AndroidBridgeTests : IDisposable
{
    const string TestClass = "com.example.desktop.TestClass";

    readonly AndroidTestFolder _folder = new();

    public AndroidBridgeTests()
    {
        AndroidLayer.Register(new JavaClassDefinition(TestClass)
            .Static("echo", JavaType.String, c => c.Text(0), Text("text"))
            .Static("count", JavaType.Int, c => c.Int(0) + 1, Int("n"))
            .Static("count", JavaType.Int, c => c.Int(0) + c.Int(1), Int("a"), Int("b"))
            .Static("fail", JavaType.Void, _ => throw new InvalidOperationException("broken on purpose"))
            .Static("make", JavaType.Object, c => new JavaInstance(AndroidLayerTestsClass()))
            .Field("current", () => new JavaInstance(AndroidLayerTestsClass())));
    }

    public void Dispose()
    {
        AndroidLayer.Unregister(TestClass);
        AndroidLayer.Unregister(TestClass + "$Object");
        _folder.Dispose();
    }

    JavaClassDefinition AndroidLayerTestsClass()
    {
        var definition = new JavaClassDefinition(TestClass + "$Object")
            .Method("hello", JavaType.String, c => "hello " + c.Text(0), Text("who"));
        return definition;
    }

    [Fact]
    public void A_static_call_answers_and_is_journaled_under_its_parameter_names()
    {
        int held = AndroidLayer.OpenHandles;
        Assert.Equal("hi", AndroidLayer.CallStatic<string>(TestClass, "echo", "hi"));
        Assert.Equal(5, AndroidLayer.CallStatic<int>(TestClass, "count", 2, 3));
        Assert.Equal(3, AndroidLayer.CallStatic<int>(TestClass, "count", 2));
        Assert.Equal(3, AndroidLayer.CallStatic<int?>(TestClass, "count", 2));
        Assert.Equal(held, AndroidLayer.OpenHandles);
        Assert.Contains("\"call\":\"com.example.desktop.TestClass.echo\",\"args\":{\"text\":\"hi\"}", _folder.JournalText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("com.example.Missing", "echo", "java.lang.ClassNotFoundException: com.example.Missing")]
    [InlineData(TestClass, "missing", "java.lang.NoSuchMethodError: no static method 'missing(String)'")]
    [InlineData(TestClass, "count", "java.lang.NoSuchMethodError: no static method 'count(String)'")]
    [InlineData(TestClass, "fail", "java.lang.RuntimeException: com.example.desktop.TestClass.fail: broken on purpose")]
    public void A_missing_class_or_method_or_a_failing_one_reaches_the_caller_after_the_handle_is_released(string className, string method, string expected)
    {
        int held = AndroidLayer.OpenHandles;
        int openWhenCaught = -1;
        try
        {
            if (method == "fail")
            {
                AndroidLayer.CallStatic(className, method);
            }
            else
            {
                AndroidLayer.CallStatic<string>(className, method, "x");
            }
        }
        catch (AndroidJavaException e)
        {
            openWhenCaught = AndroidLayer.OpenHandles;
            Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        }
        Assert.Equal(held, openWhenCaught);
    }

    [Fact]
    public void Asking_a_result_of_another_kind_is_the_bridge_error_and_a_void_call_takes_any()
    {
        using var javaClass = new AndroidJavaClass(TestClass);
        var e = Assert.Throws<AndroidJavaException>(() => javaClass.CallStatic<bool>("echo", "x"));
        Assert.Contains("returns String, not boolean", e.Message, StringComparison.Ordinal);
        javaClass.CallStatic("echo", "x");
    }

    [Fact]
    public void Objects_from_methods_and_fields_are_handles_of_their_own()
    {
        int held = AndroidLayer.OpenHandles;
        using (var javaClass = new AndroidJavaClass(TestClass))
        {
            using var made = javaClass.CallStatic<AndroidJavaObject>("make");
            using var current = javaClass.GetStatic<AndroidJavaObject>("current");
            Assert.Equal(held + 3, AndroidLayer.OpenHandles);
            Assert.Equal("hello a", made!.Call<string>("hello", "a"));
            Assert.Equal("hello b", current!.Call<string>("hello", "b"));
            Assert.Throws<AndroidJavaException>(() => javaClass.GetStatic<AndroidJavaObject>("nothing"));
        }
        Assert.Equal(held, AndroidLayer.OpenHandles);
    }

    [Fact]
    public async Task A_runnable_runs_on_the_ui_thread_in_order_and_its_error_is_logged_without_ending_the_thread()
    {
        var ran = new List<(int, bool)>();
        using var log = EngineLog.Capture();
        AndroidUiThread.Post(() => ran.Add((1, AndroidUiThread.IsCurrent)));
        AndroidUiThread.Post(() => throw new InvalidOperationException("runnable broke, token=abc123"));
        AndroidUiThread.Post(() => ran.Add((2, AndroidUiThread.IsCurrent)));

        await AndroidUiThread.WhenIdle();

        Assert.Equal([(1, true), (2, true)], ran);
        Assert.False(AndroidUiThread.IsCurrent);
        var error = Assert.Single(log.Entries, e => e.Type == LogType.Error);
        Assert.Contains("runnable broke", error.Condition, StringComparison.Ordinal);
        Assert.DoesNotContain("abc123", error.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_posted_during_a_frame_reaches_its_object_before_the_next_frame_on_the_main_thread()
    {
        var host = EngineHost.CreateHeadless();
        host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            var receiver = new Node("SDKMgr").AddComponent<MessageProbe>();
            var poster = new Node("poster").AddComponent<PostingProbe>();
            host.Step(0.02);
            Assert.True(poster.Posted);
            Assert.Equal(0, poster.ReceivedWhenPosted);
            Assert.Empty(receiver.Received);

            host.Step(0.02);
            var (method, argument, thread) = Assert.Single(receiver.Received);
            Assert.Equal(("AndroidNotifyHandle", "{\"Method\":\"X\"}"), (method, argument));
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
        }
        finally
        {
            host.BetweenFrames -= AndroidMessages.Deliver;
            host.Shutdown();
        }
    }

    [Fact]
    public async Task An_answer_posted_on_the_ui_thread_is_delivered_on_the_main_thread()
    {
        var host = EngineHost.CreateHeadless();
        host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            var receiver = new Node("SDKMgr").AddComponent<MessageProbe>();
            int uiThread = 0;
            AndroidUiThread.Post(() =>
            {
                uiThread = Environment.CurrentManagedThreadId;
                AndroidMessages.Post("SDKMgr", "AndroidNotifyHandle", "{\"Method\":\"Y\"}");
            });
            await AndroidUiThread.WhenIdle();
            Assert.Empty(receiver.Received);

            host.Step(0.02);

            var (_, _, thread) = Assert.Single(receiver.Received);
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
            Assert.NotEqual(uiThread, thread);
        }
        finally
        {
            host.BetweenFrames -= AndroidMessages.Deliver;
            host.Shutdown();
        }
    }

    internal sealed class MessageProbe : Behaviour, IAndroidMessageReceiver
    {
        public List<(string Method, string Argument, int Thread)> Received { get; } = new();

        public void OnAndroidMessage(string method, string argument) => Received.Add((method, argument, Environment.CurrentManagedThreadId));
    }

    internal sealed class PostingProbe : Behaviour
    {
        public bool Posted { get; private set; }

        public int ReceivedWhenPosted { get; private set; } = -1;

        protected override void Update()
        {
            if (Posted)
            {
                return;
            }
            Posted = true;
            AndroidMessages.Post("SDKMgr", "AndroidNotifyHandle", "{\"Method\":\"X\"}");
            ReceivedWhenPosted = Node.Find("SDKMgr")!.GetComponent<MessageProbe>()!.Received.Count;
        }
    }
}
