using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.ColorGame;

public sealed partial class ColorGameScene
{
    /// <summary>One die slot of a scene, as the template sets it up.</summary>
    [ScriptVisible]
    public struct CubeData
    {
        /// <summary>The die's starting local position.</summary>
        public Vector3 pos;

        public Node? cubeObj;

        public ColorGameCube? cubeComponent;

        public CubePosType posType;

        /// <summary>True exactly for the top row of the six-dice set; it chooses the throw.</summary>
        public bool isTop;
    }
}
