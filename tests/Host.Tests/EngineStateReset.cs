using System.Reflection;
using Platform.Engine;
using Xunit.Sdk;

[assembly: Host.Tests.EngineStateReset]

namespace Host.Tests;

/// <summary>
/// Starting the root object sets the engine log switch from the build switches, and a class that
/// forgets to put it back would silence the log for every class after it. Each test leaves the log
/// on and unforced, so the next class's constructor starts as a fresh process would (the constructor
/// runs before <see cref="BeforeAfterTestAttribute.Before"/>, so the reset is done after each test).
/// The status line a script set is emptied too: it would otherwise show in the next window test's frames.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class EngineStateReset : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        EngineLog.Enabled = true;
        Host.App.VidorIrazud.ForceEngineLog = false;
        Host.App.StatusOverlay.SetLine(string.Empty);
    }
}
