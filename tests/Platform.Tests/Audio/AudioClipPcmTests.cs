using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioClipPcmTests
{
    [Fact]
    public void A_made_clip_is_silent_and_knows_its_length()
    {
        var clip = AudioClip.Create("vc", 16000, 1, 16000, false);
        var data = new float[16000];
        data[5] = 1f;

        Assert.True(clip.GetData(data, 0));

        Assert.True(clip.IsPcm);
        Assert.Equal("vc", clip.Name);
        Assert.Equal(16000, clip.Samples);
        Assert.Equal(1f, clip.Length);
        Assert.All(data, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Writes_and_reads_at_an_offset_go_on_from_the_start_past_the_end()
    {
        var clip = AudioClip.Create("vc", 4, 1, 8000, false);

        clip.SetData([1f, 2f, 3f], 2);
        var all = new float[4];
        clip.GetData(all, 0);
        var wrapped = new float[6];
        clip.GetData(wrapped, 3);

        Assert.Equal(new float[] { 3, 0, 1, 2 }, all);
        Assert.Equal(new float[] { 2, 3, 0, 1, 2, 3 }, wrapped);
    }

    [Fact]
    public void Offsets_count_whole_samples_of_every_channel()
    {
        var clip = AudioClip.Create("stereo", 3, 2, 8000, false);

        clip.SetData([1f, -1f], 1);
        var all = new float[6];
        clip.GetData(all, 0);

        Assert.Equal(new float[] { 0, 0, 1, -1, 0, 0 }, all);
    }

    [Fact]
    public void A_clip_of_encoded_bytes_has_no_samples_to_give_or_take()
    {
        var clip = new AudioClip("jingle", "ogg", new byte[8], 0, 0, 0);
        var data = new float[2] { 5f, 6f };

        Assert.False(clip.GetData(data, 0));
        Assert.False(clip.SetData(data, 0));
        Assert.False(clip.IsPcm);
        Assert.Equal(new float[] { 5f, 6f }, data);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("none", 0, 1, 8000, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("vc", 4, 1, 8000, false).SetData(data, -1));
    }
}
