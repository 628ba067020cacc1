using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.ColorGame;

public sealed partial class ColorGameScene
{
    /// <summary>
    /// A recorded roll: one frame per fixed step from the throw until every die rested flat, and
    /// the face on top of each die. Shared, never copied: the recording scene, the generator, the
    /// scripts and every replay hold the same object.
    /// </summary>
    [ScriptVisible]
    public sealed class PhysicsAnimData
    {
        public List<AnimFrame> frames = new();

        /// <summary>
        /// Top faces, 1..6. Three dice: Left, Center, Right in 0..2 and zeros after. Six dice:
        /// bottom row left to right in 0..2, then the top row in 3..5.
        /// </summary>
        public int[] top = new int[6];

        /// <summary>Die count of the recording scene.</summary>
        public int sceneType;

        /// <summary>Fills the top faces of a three-dice roll from its left, middle and right dice.</summary>
        public void SetTopValue(ColorGameCube left, ColorGameCube center, ColorGameCube right)
        {
            top[0] = left.GetEndTopPanel();
            top[1] = center.GetEndTopPanel();
            top[2] = right.GetEndTopPanel();
        }

        /// <summary>Fills the top faces of a six-dice roll: the bottom row first, then the top row.</summary>
        public void SetTopValue(ColorGameCube topLeft, ColorGameCube topMid, ColorGameCube topRight, ColorGameCube bottomLeft, ColorGameCube bottomMid, ColorGameCube bottomRight)
        {
            top[0] = bottomLeft.GetEndTopPanel();
            top[1] = bottomMid.GetEndTopPanel();
            top[2] = bottomRight.GetEndTopPanel();
            top[3] = topLeft.GetEndTopPanel();
            top[4] = topMid.GetEndTopPanel();
            top[5] = topRight.GetEndTopPanel();
        }

        /// <summary>
        /// The server's text of the roll: the first three tops run together, then the middle
        /// bottom die's path, one line per frame.
        /// </summary>
        public string ReturnStringToServer()
        {
            var text = new StringBuilder();
            text.Append("ColorGameFrames={").Append('\t');
            text.Append("top=").Append(top[0].ToString(CultureInfo.InvariantCulture))
                .Append(top[1].ToString(CultureInfo.InvariantCulture))
                .Append(top[2].ToString(CultureInfo.InvariantCulture)).Append('\n');
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                text.Append(f.time.ToString(CultureInfo.InvariantCulture)).Append(',');
                AppendVector(text, f.mp);
                text.Append('\n');
            }
            text.Append('}');
            return text.ToString();
        }

        /// <summary>Writes the roll's debug text (tops and the left bottom die's path) to the warning log.</summary>
        public void Print() => EngineLog.Warning(DebugText());

        internal string DebugText()
        {
            var text = new StringBuilder();
            text.Append("Frames={").Append('\t');
            text.Append("top=").Append(top[0].ToString(CultureInfo.InvariantCulture)).Append(", ")
                .Append(top[1].ToString(CultureInfo.InvariantCulture)).Append(", ")
                .Append(top[2].ToString(CultureInfo.InvariantCulture)).Append('\n');
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                text.Append('\t').Append("time=").Append(f.time.ToString(CultureInfo.InvariantCulture)).Append(", lp=");
                AppendVector(text, f.lp);
                text.Append('\n');
            }
            text.Append('}');
            return text.ToString();
        }

        static void AppendVector(StringBuilder text, Vector3 v)
        {
            text.Append('(')
                .Append(v.X.ToString("F1", CultureInfo.InvariantCulture)).Append(", ")
                .Append(v.Y.ToString("F1", CultureInfo.InvariantCulture)).Append(", ")
                .Append(v.Z.ToString("F1", CultureInfo.InvariantCulture)).Append(')');
        }
    }
}
