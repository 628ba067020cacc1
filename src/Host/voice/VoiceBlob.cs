namespace Quillmark.VoIP;

/// <summary>Packs kept frames into a voice blob: their records back to back, with no header, count or end mark.</summary>
public static class VoiceBlob
{
    /// <summary>The blob of <paramref name="frames"/> in list order; an empty list gives an empty blob.</summary>
    public static byte[] Build(FastList<VoicePacketWrapper> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var blob = FastList<byte>.Obtain();
        try
        {
            for (int i = 0; i < frames.Count; i++)
            {
                // The record's scratch lives in this copy of the frame, so it is released from the same copy.
                var frame = frames[i];
                blob.AddRange(frame.GetSampleData());
                frame.ReleaseSampleData();
            }
            return blob.ToArray();
        }
        finally
        {
            blob.Release();
        }
    }
}
