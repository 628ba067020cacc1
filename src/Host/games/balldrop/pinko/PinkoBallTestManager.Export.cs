using System.Globalization;
using Platform.Engine;

namespace Host.Games.BallDrop;

// The tool's files, directly in the persistent data folder: the sweep's way-file chunks, the way
// file a replay reads and the replay's error file. Every write replaces the whole file. File
// errors are not caught: they end the export that met them.
public sealed partial class PinkoBallTestManager
{
    /// <summary>
    /// Writes every collected list as a chunk: a launcher's as "{phase}_{printId}_PinkoBallEx{key}.txt",
    /// a result's as "{phase}_{printId}_PinkoBallExResult{key-100}.txt"; then forgets them and moves to the next chunk.
    /// </summary>
    public void ExportText()
    {
        string phase = isLow ? "Low" : "High";
        foreach (var (key, list) in testDataDic)
        {
            string name = key < ResultKeyBase
                ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}_PinkoBallEx{2}.txt", phase, printId, key)
                : string.Format(CultureInfo.InvariantCulture, "{0}_{1}_PinkoBallExResult{2}.txt", phase, printId, key - ResultKeyBase);
            string path = Path.Combine(Folders.PersistentData, name);
            File.WriteAllText(path, PinkoWayFiles.ToJson(list), ShotWayFiles.WithoutBom);
            EngineLog.Info(path);
        }
        testDataDic.Clear();
        printId++;
    }

    /// <summary>Writes the error records, also none, as "errorShotDataFile.txt"; they are kept.</summary>
    public void OutErrorFile()
    {
        string folder = Path.Combine(Folders.PersistentData, errorFileOutPath);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ErrorFileName), PinkoWayFiles.ToJson(errorShotDataClass.List), ShotWayFiles.WithoutBom);
        EngineLog.Info("测试结果输出");
    }

    /// <summary>Reads <see cref="jsonFilePath"/> under the persistent data folder; a missing file keeps the list there was.</summary>
    public void LoadJsonFile()
    {
        if (jsonFilePath.Length == 0)
        {
            return;
        }
        string path = Path.Combine(Folders.PersistentData, jsonFilePath);
        if (!File.Exists(path))
        {
            return;
        }
        testListDataClass = PinkoWayFiles.FromJson(File.ReadAllText(path));
        EngineLog.Info(testListDataClass.List.Count.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("数据加载成功");
    }
}
