using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>
/// Compares a screenshot with its committed reference picture (Window/References/NAME.png). A
/// pixel counts as changed when one of its channels is off by more than <see cref="Tolerance"/>;
/// the pictures match while no more than <see cref="Budget"/> of the pixels changed. On a
/// mismatch the screenshot and a picture of the difference are written to TestResults/pictures
/// at the repository's root, beside the test runs' results, named after the screenshot: the
/// difference picture shows the reference in grey at half brightness with every changed pixel in red.
/// </summary>
public static class ReferencePicture
{
    /// <summary>Per channel, out of 255: what a different build of the software rasteriser may round differently.</summary>
    public const int Tolerance = 16;

    /// <summary>Share of the frame's pixels allowed to change: a glyph or two, never a missing label or a moved widget.</summary>
    public const double Budget = 0.002;

    public static string ReferencesFolder => Path.Combine(Repository(), "tests", "Integration.Tests", "Window", "References");

    public static string ResultsFolder => Path.Combine(Repository(), "TestResults", "pictures");

    /// <summary>Fails with what changed, and where to look, unless the screenshot matches the reference.</summary>
    public static void AssertMatches(string reference, string screenshot)
    {
        string referencePath = Path.Combine(ReferencesFolder, reference + ".png");
        if (!File.Exists(referencePath))
        {
            Assert.Fail($"There is no reference picture {referencePath}; the screenshot is {Keep(screenshot)}.");
        }
        var expected = PngImage.Read(referencePath);
        var actual = PngImage.Read(screenshot);
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            Assert.Fail($"{reference}: the screenshot is {actual.Width} × {actual.Height}, the reference {expected.Width} × {expected.Height}; the screenshot is {Keep(screenshot)}.");
        }
        var (changed, diff) = Compare(expected, actual);
        int budget = (int)(expected.Width * expected.Height * Budget);
        if (changed > budget)
        {
            string kept = Keep(screenshot);
            string diffPath = Path.Combine(ResultsFolder, Path.GetFileNameWithoutExtension(screenshot) + ".diff.png");
            File.WriteAllBytes(diffPath, PngEncoder.Encode(new Texture(reference + ".diff", expected.Width, expected.Height, diff)));
            Assert.Fail($"{reference}: {changed} pixels changed by more than {Tolerance} (at most {budget} may). "
                + $"The screenshot is {kept}, the difference {diffPath}; if the change is meant, copy the screenshot over {referencePath}.");
        }
    }

    /// <summary>How many pixels changed by more than the tolerance, and the difference picture.</summary>
    public static (int Changed, byte[] Diff) Compare(PngImage expected, PngImage actual)
    {
        var a = expected.Rgba;
        var b = actual.Rgba;
        var diff = new byte[a.Length];
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                worst = Math.Max(worst, Math.Abs(a[i + c] - b[i + c]));
            }
            if (worst > Tolerance)
            {
                changed++;
                diff[i] = 255;
                diff[i + 1] = 0;
                diff[i + 2] = 0;
            }
            else
            {
                byte grey = (byte)((a[i] * 77 + a[i + 1] * 150 + a[i + 2] * 29) >> 9);
                diff[i] = grey;
                diff[i + 1] = grey;
                diff[i + 2] = grey;
            }
            diff[i + 3] = 255;
        }
        return (changed, diff);
    }

    static string Keep(string screenshot)
    {
        Directory.CreateDirectory(ResultsFolder);
        string path = Path.Combine(ResultsFolder, Path.GetFileNameWithoutExtension(screenshot) + ".actual.png");
        File.Copy(screenshot, path, overwrite: true);
        return path;
    }

    static string Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Host.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Host.slnx) is not above " + AppContext.BaseDirectory);
    }
}
