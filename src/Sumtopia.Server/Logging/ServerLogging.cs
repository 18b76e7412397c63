using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Sumtopia.Server.Logging;

/// <summary>
/// Where the server logs: the console and a size-capped file beside the database. Settings (appsettings.json,
/// environment or command line): Logging:File:Path ("" turns the file off), Logging:File:MaxBytes, Logging:File:Keep.
/// </summary>
public static class ServerLogging
{
    public const string FileName = "server.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeep = 2;

    public static ILoggingBuilder AddServerLogFile(this ILoggingBuilder logging, IConfiguration configuration, string dataFolder)
    {
        var section = configuration.GetSection("Logging:File");
        var path = section["Path"] ?? Path.Combine(dataFolder, FileName);
        if (path.Length == 0) return logging;
        var maxBytes = section.GetValue("MaxBytes", DefaultMaxBytes);
        var keep = section.GetValue("Keep", DefaultKeep);
        logging.AddProvider(new RotatingFileLoggerProvider(path, Math.Max(1024, maxBytes), Math.Clamp(keep, 0, 20)));
        return logging;
    }
}
