namespace Tenvo.Platform.Gltf;

/// <summary>
/// An image's bytes as the decoder reads them. The decoder skips a segment by seeking past it and
/// tells the end of the data by the position equalling the length; a plain memory stream lets a
/// seek go past the end, after which that never holds and every read answers zero, so a JPEG
/// whose segment runs past its data kept a load (and a core) busy forever. Here a seek stops at
/// the end, and the decoder's own end-of-data checks refuse the picture.
/// </summary>
internal sealed class ImageBytes(byte[] buffer, int offset, int count) : MemoryStream(buffer, offset, count, writable: false)
{
    public ImageBytes(ArraySegment<byte> bytes) : this(bytes.Array ?? [], bytes.Offset, bytes.Count)
    {
    }

    public override long Position
    {
        get => base.Position;
        set => base.Position = System.Math.Clamp(value, 0, Length);
    }

    public override long Seek(long offset, SeekOrigin loc) => Position = loc switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => Position + offset,
        _ => Length + offset,
    };
}
