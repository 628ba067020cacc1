namespace Host.Games.BallDrop;

public sealed partial class PinkoBallTestManager
{
    /// <summary>One list of shot records: what a way file holds.</summary>
    [Serializable]
    public sealed class TestListDataClass
    {
        public List<ShotTestDataS> List = new();
    }
}
