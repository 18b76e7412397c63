/*
 * Runs the game from command line to exit code. Main parses the options and hands them to Run,
 * which opens the log and the store, builds a headless or windowed host, starts a server in the
 * process if asked, and runs the start scene. The exit code is 0 after a normal run, 1 for an
 * uncaught exception, 2 for bad arguments or an unknown scene, and 3 when the host cannot be
 * built.
 */
using Sumtopia.Core.Startup;
using Sumtopia.Engine;

namespace Sumtopia;

public static class Program
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string Title = "Sumtopia";

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            // The log file opens only in Run, so a parse error goes to standard error.
            Console.Error.WriteLine($"Sumtopia: {e.Message}");
            return 2;
        }

        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int Run(LaunchOptions options)
    {
        var dataFolder = DataFolder.Resolve(options);
        Directory.CreateDirectory(dataFolder);
        Log.OpenFile(Path.Combine(dataFolder, "sumtopia.log"));

        GameHost host;
        try
        {
            host = options.Headless ? new HeadlessHost(options) : new WindowHost(options, WindowWidth, WindowHeight, Title);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 3;
        }

        var store = KeyValueStore.Open(dataFolder, host.Clock);
        var serverUrl = new Uri(Core.ServerAddress.Resolve(options, store));
        using var hosted = options.Host ? Online.HostedServer.Start(serverUrl, dataFolder) : null;
        // Must precede InstallServices, which passes this address on to the game's services.
        if (hosted is not null) serverUrl = hosted.Address;
        using (host)
        {
            host.InstallServices(GameInstallers.All(options, store, serverUrl, dataFolder));
            GameScenes.Register(host.Scenes);
            Dev.DevScenes.Register(host.Scenes);
            var start = options.Scene ?? Services.LaunchScene.Name;
            if (!host.Scenes.IsRegistered(start))
            {
                Log.Error($"no scene named '{start}'");
                return 2;
            }
            host.Scenes.LoadAsync(start).Forget("start scene");

            switch (host)
            {
                case HeadlessHost headless: headless.Run(options.Frames); break;
                case WindowHost window: window.Run(options.Frames); break;
            }
        }
        // Reached only when the host's run returns normally; the host is disposed by then, the
        // hosted server not yet.
        store.Save();
        return 0;
    }
}
