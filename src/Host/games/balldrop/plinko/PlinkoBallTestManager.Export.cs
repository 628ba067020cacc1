using System.Globalization;
using Platform.Engine;

namespace Host.Games.BallDrop;

// The tool's files under the persistent data folder: the way files it writes and reads back, the
// way tables, their merge per result and the scripts' table text (formats in ShotWayFiles). Every
// write replaces the whole file. File errors are not caught: they end the export that met them,
// and what was already written stays.
public sealed partial class PlinkoBallTestManager
{
    public const string PlinkoFolder = "Plinko";
    public const string SumFolder = "Sum";
    public const string SumFile = "sum.txt";

    /// <summary>Flights shorter than this or longer than <see cref="LongestFlight"/> are no ways.</summary>
    public const float ShortestFlight = 1f;

    public const float LongestFlight = 15f;

    /// <summary>"Plinko", "Plinko/test1" to "Plinko/test3" and "Plinko/Sum".</summary>
    public void CheckFolder()
    {
        string root = Path.Combine(Folders.PersistentData, PlinkoFolder);
        CreateDirectory(root);
        for (int launcher = 1; launcher <= 3; launcher++)
        {
            CreateDirectory(LauncherFolder(launcher));
        }
        CreateDirectory(Path.Combine(root, SumFolder));
    }

    public static void CreateDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            Console.WriteLine("目标文件夹已存在");
            return;
        }
        Directory.CreateDirectory(path);
        Console.WriteLine("目标文件夹已创建");
    }

    /// <summary>In every result list, from the last record to the first, drops flights under 1 s or over 15 s.</summary>
    public void FilterDurations()
    {
        foreach (var (key, list) in testDataDic)
        {
            if (key <= ResultKeyBase)
            {
                continue;
            }
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].durationTime > LongestFlight || list[i].durationTime < ShortestFlight)
                {
                    list.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// The automatic run's export: the filter; for each error record of a hole, the last record
    /// with its ball id leaves every result list; then each non-empty result list is written to
    /// launcher folder 1, whatever launchers its ways use.
    /// </summary>
    public void ExportAutoText()
    {
        FilterDurations();
        var errors = errorShotDataClass.List;
        for (int e = 0; e < errors.Count; e++)
        {
            if ((int)errors[e].resultType < 1)
            {
                continue;
            }
            foreach (var (key, list) in testDataDic)
            {
                if (key <= ResultKeyBase)
                {
                    continue;
                }
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i].ballID == errors[e].ballID)
                    {
                        list.RemoveAt(i);
                        break;
                    }
                }
            }
        }
        PrintTestDataDic("剔除错误路径后");
        foreach (var (key, list) in testDataDic)
        {
            if (key > ResultKeyBase && list.Count > 0)
            {
                WriteResultFiles(1, key - ResultKeyBase, list);
            }
        }
    }

    /// <summary>
    /// A sweep's export: the filter; each launcher's whole list as "{printId}_PlinkoBallEx{launcher}.txt";
    /// each result list (also an empty one) to the folder of launcher <see cref="shotPosId"/>; the shot serial.
    /// </summary>
    public void ExportText()
    {
        CheckFolder();
        FilterDurations();
        foreach (var (key, list) in testDataDic)
        {
            if (key < ResultKeyBase)
            {
                string path = Path.Combine(Folders.PersistentData, string.Format(CultureInfo.InvariantCulture, "{0}_PlinkoBallEx{1}.txt", printId, key));
                File.WriteAllText(path, ShotWayFiles.ToJson(list), ShotWayFiles.WithoutBom);
                EngineLog.Info(path);
            }
            else if (key > ResultKeyBase)
            {
                WriteResultFiles(shotPosId, key - ResultKeyBase, list);
            }
        }
        File.WriteAllText(Path.Combine(Folders.PersistentData, ballIDFilename), ballNum.ToString(CultureInfo.InvariantCulture), ShotWayFiles.WithoutBom);
    }

    /// <summary>The merged table of every result 1 to 17 ("{}" where no launcher has one), then the scripts' table text from them.</summary>
    public void ExportServerText()
    {
        CheckFolder();
        string sum = Path.Combine(Folders.PersistentData, PlinkoFolder, SumFolder);
        var parts = new List<string>(3);
        for (int result = 1; result <= ResultCount; result++)
        {
            parts.Clear();
            for (int launcher = 1; launcher <= 3; launcher++)
            {
                string table = WayTablePath(launcher, result);
                if (File.Exists(table))
                {
                    parts.Add(File.ReadAllText(table));
                }
            }
            File.WriteAllText(Path.Combine(sum, MergedName(result)), ShotWayFiles.Merge(parts), ShotWayFiles.WithBom);
        }
        var text = new System.Text.StringBuilder();
        for (int result = 1; result <= ResultCount; result++)
        {
            string merged = Path.Combine(sum, MergedName(result));
            if (File.Exists(merged))
            {
                // ReadAllText drops the byte-order mark, which would otherwise land inside the text.
                text.Append(ShotWayFiles.ScriptLine(result, File.ReadAllText(merged)));
            }
        }
        File.WriteAllText(Path.Combine(sum, SumFile), text.ToString(), ShotWayFiles.WithBom);
    }

    /// <summary>Writes the error records, when there are any, and then forgets them in every case.</summary>
    public void OutErrorFile()
    {
        if (errorShotDataClass.List.Count > 0)
        {
            string path = Path.Combine(Folders.PersistentData, PlinkoFolder, string.Format(CultureInfo.InvariantCulture, "errorShotDataFile{0}_{1}.txt", resultTestShotId, resultTestID));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, ShotWayFiles.ToJson(errorShotDataClass.List), ShotWayFiles.WithoutBom);
            EngineLog.Info("测试结果输出");
        }
        errorShotDataClass.List.Clear();
        errorShotDataDic.Clear();
    }

    /// <summary>Reads the way file to replay into <see cref="testListDataClass"/>; a missing file leaves none.</summary>
    public void LoadJsonFile()
    {
        testListDataClass = null;
        string path;
        if (resultTestID <= 0)
        {
            path = Path.Combine(Folders.PersistentData, jsonFilePath);
            if (jsonFilePath.Length == 0 || !File.Exists(path))
            {
                return;
            }
        }
        else
        {
            EngineLog.Warning("文件路径————————" + Folders.PersistentData);
            path = WayFilePath(resultTestShotId, resultTestID);
            if (!File.Exists(path))
            {
                return;
            }
        }
        testListDataClass = ShotWayFiles.FromJson(File.ReadAllText(path));
        EngineLog.Info(testListDataClass.List.Count.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("数据加载成功");
    }

    /// <summary>"Plinko/test{launcher}/0_PlinkoBallExResult{result}.txt" under the persistent data folder.</summary>
    public static string WayFilePath(int launcher, int result) =>
        Path.Combine(LauncherFolder(launcher), string.Format(CultureInfo.InvariantCulture, "0_PlinkoBallExResult{0}.txt", result));

    /// <summary>"Plinko/test{launcher}/Server_0_PlinkoBallExResult{result}.txt" under the persistent data folder.</summary>
    public static string WayTablePath(int launcher, int result) =>
        Path.Combine(LauncherFolder(launcher), string.Format(CultureInfo.InvariantCulture, "Server_0_PlinkoBallExResult{0}.txt", result));

    static string LauncherFolder(int launcher) =>
        Path.Combine(Folders.PersistentData, PlinkoFolder, string.Format(CultureInfo.InvariantCulture, "test{0}", launcher));

    static string MergedName(int result) => string.Format(CultureInfo.InvariantCulture, "{0}.txt", result);

    // Launcher folders past 1 to 3 (launcher 0 of a sweep's default) are made when first written to.
    static void WriteResultFiles(int launcher, int result, List<ShotTestDataS> list)
    {
        Directory.CreateDirectory(LauncherFolder(launcher));
        File.WriteAllText(WayFilePath(launcher, result), ShotWayFiles.ToJson(list), ShotWayFiles.WithoutBom);
        File.WriteAllText(WayTablePath(launcher, result), ShotWayFiles.WayTable(list), ShotWayFiles.WithBom);
    }
}
