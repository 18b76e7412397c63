using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Engine;

/// <summary>Adds one area's services to the container.</summary>
public abstract class Installer
{
    public abstract void Install(IServiceCollection services);
}
