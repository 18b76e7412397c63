using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>The plain layer the main scene opens until the title screen exists.</summary>
public sealed partial class DeveloperLayer : BaseLayer
{
    public static void RegisterTemplate() => Templates.Register(nameof(DeveloperLayer), Build);
}
