using Platform.Scripting;

namespace Host.Games.ColorGame;

public sealed partial class ColorGameDataGenerater
{
    /// <summary>The order and the hidden scenes of one kind.</summary>
    [ScriptVisible]
    public sealed class GeneratorMachine
    {
        public GeneratorMachine(GeneratorType type, int needCount)
        {
            this.type = type;
            this.needCount = needCount;
        }

        public GeneratorType type;

        /// <summary>The kind's scenes in creation order.</summary>
        public List<ColorGameScene> sceneList = new();

        /// <summary>Rolls still to start.</summary>
        public int needCount;

        /// <summary>Scenes whose roll was handed over in the last pass.</summary>
        public int spareCount;

        /// <summary>Scenes counted as recording in the last pass.</summary>
        public int playingCount;
    }
}
