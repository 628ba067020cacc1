namespace Integration.Tests.Window;

/// <summary>
/// The app's screens in a window of the app's size, each compared with its committed reference
/// picture (under xvfb-run in ./test). The picture host stages them; each runs in a fresh data
/// folder, with the locale that picks the player's language.
/// </summary>
[Trait("Category", "Window")]
public sealed class ReferencePictureTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-pictures-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("lobby-en", "lobby", "en_US.UTF-8")]
    [InlineData("lobby-id", "lobby", "id_ID.UTF-8")]
    [InlineData("lobby-notice", "lobby-notice", "en_US.UTF-8")]
    [InlineData("failure-dialog", "failure", "en_US.UTF-8")]
    [InlineData("long-dialog", "long-dialog", "en_US.UTF-8")]
    [InlineData("loading-45", "loading", "en_US.UTF-8")]
    [InlineData("list-mid-scroll", "list-scroll", "en_US.UTF-8")]
    [InlineData("crash-line-round", "crash-line", "en_US.UTF-8")]
    [InlineData("dice-test-throw", "dice-test", "en_US.UTF-8")]
    // Dragged to other sizes and back, the lobby is drawn as it was before: no text lost or blurred.
    [InlineData("lobby-resize", "lobby-resize", "en_US.UTF-8")]
    public async Task A_screen_looks_as_its_reference_picture(string reference, string scene, string locale)
    {
        // Named after both, so a mismatch's kept files say which run they come from.
        string shot = Path.Combine(_folder.FullName, reference + "." + scene + ".png");
        var environment = new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale };

        var (exitCode, output) = await HostProcess.RunPictures(environment, "--scene", scene, "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"), "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 0 && File.Exists(shot), $"the picture host exited with {exitCode}:\n{output}");
        ReferencePicture.AssertMatches(reference, shot);
    }

    [Fact]
    public void A_changed_picture_is_told_from_its_reference_and_a_near_copy_is_not()
    {
        var reference = PngImage.Read(Path.Combine(ReferencePicture.ReferencesFolder, "failure-dialog.png"));
        var pixels = reference.Rgba.ToArray();
        // Off by the tolerance everywhere: the same picture. A 40 × 40 patch gone: another one.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)Math.Min(255, pixels[i] + ReferencePicture.Tolerance);
        }
        var near = Encode(reference.Width, reference.Height, pixels);
        for (int y = 300; y < 340; y++)
        {
            for (int x = 600; x < 640; x++)
            {
                int i = (y * reference.Width + x) * 4;
                pixels[i] ^= 0x80;
            }
        }
        var patched = Encode(reference.Width, reference.Height, pixels);

        Assert.Equal(0, ReferencePicture.Compare(reference, near).Changed);
        Assert.Equal(1600, ReferencePicture.Compare(reference, patched).Changed);
    }

    PngImage Encode(int width, int height, byte[] rgba)
    {
        string path = Path.Combine(_folder.FullName, Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, Platform.Rendering.PngEncoder.Encode(new Platform.Rendering.Texture("picture", width, height, rgba)));
        return PngImage.Read(path);
    }
}
