namespace Sumtopia.Engine.Rendering;

/// <summary>The GPU side of a texture, apart from the texture so it can be freed after the texture is gone.</summary>
internal sealed class GpuCopy
{
    public object? Handle;
    public IRenderBackend? Owner;

    public void Release()
    {
        var (owner, handle) = (Owner, Handle);
        Owner = null;
        Handle = null;
        if (owner != null && handle != null) owner.ReleaseHandle(handle);
    }
}
