using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;

namespace Sumtopia.Dev;

/// <summary>The main scene going on to the home layer as soon as the title is up.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static void Build(Scene scene)
    {
        BootloaderScene.Build(scene);
        AfterTitle.Add(scene, "HomeStart", async services => await services.GetRequiredService<ILayerController>().Open<NewHomeLayer>());
    }
}
