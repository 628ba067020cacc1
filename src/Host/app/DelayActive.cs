using System.Collections;
using Platform.Engine;

namespace Host.App;

/// <summary>Shows or hides its node a while after it first runs.</summary>
public sealed class DelayActive : Behaviour
{
    [TemplateField]
    public bool IsToActive;

    /// <summary>Seconds of scaled time.</summary>
    [TemplateField]
    public float delayTime = 1f;

    protected override void Start() => StartRoutine(Delay());

    // Runs on this component, so deactivating or destroying the node first cancels the change.
    IEnumerator Delay()
    {
        yield return new WaitForSeconds(delayTime);
        Node.SetActive(IsToActive);
    }
}
