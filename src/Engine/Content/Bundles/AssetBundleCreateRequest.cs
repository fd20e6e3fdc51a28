namespace Engine.Content;

/// <summary>
/// Builds a bundle from a stream over frames: each frame reads up to a megabyte, and the frame after the stream
/// ends the bundle is made. Its <see cref="AssetBundle"/> is null when the bytes are no bundle.
/// </summary>
public sealed class AssetBundleCreateRequest : ContentOperation
{
    private readonly Stream stream;
    private BundleBytes? bytes;

    internal AssetBundleCreateRequest(Stream stream) => this.stream = stream;

    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Stops a request nobody waits for any more: it makes no bundle, or unloads the one it made.</summary>
    public void Cancel()
    {
        ContentOperations.Remove(this);
        AssetBundle?.Unload(true);
        AssetBundle = null;
        if (!IsDone)
            Done();
    }

    internal override bool Advance()
    {
        try
        {
            bytes ??= new BundleBytes(stream);
            if (!bytes.IsComplete)
            {
                bytes.ReadChunk();
                Progress = Math.Min(bytes.Progress, 0.99f);
                return false;
            }
            AssetBundle = AssetBundle.FromBytes(bytes.ToArray());
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ObjectDisposedException or NotSupportedException)
        {
            AssetBundle.Refuse(e);
        }
        Done();
        return true;
    }
}
