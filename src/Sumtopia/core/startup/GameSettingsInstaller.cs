using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

/// <summary>Binds nothing yet; the place for this area's bindings.</summary>
public sealed class GameSettingsInstaller : Installer
{
    public override void Install(IServiceCollection services)
    {
    }
}
