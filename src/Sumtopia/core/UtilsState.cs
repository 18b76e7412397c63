using Sumtopia.Core.Services;

namespace Sumtopia.Core;

/// <summary>
/// The seams behind <see cref="Utils"/>' static face for one game: how a ping starts and how text resources are
/// read. The core installer puts one in the host's container; tests bind their own.
/// </summary>
public sealed class UtilsState
{
    public Func<string, IPing> StartPing { get; set; } = address => new HttpPing(address);

    /// <summary>Reads the bytes of a text resource by its resource path (no extension), or null when there is none.</summary>
    public Func<string, byte[]?> TextResourceReader { get; set; } = Utils.ReadTextResource;
}
