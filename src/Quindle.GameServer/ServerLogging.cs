using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Quindle.GameServer;

/// <summary>The server's loggers: the options' own providers, or one-line console output.</summary>
internal static class ServerLogging
{
    // The framework's own request lines repeat the full address and add nothing to the action-and-status line, so
    // they stay off whoever provides the loggers.
    private const string Framework = "Microsoft";

    /// <summary>
    /// The loggers of a front without a service container: made directly when the options name one provider and
    /// nothing else, else as <see cref="Configure"/> makes them. The caller disposes them.
    /// </summary>
    public static ILoggerFactory CreateFactory(GameServerOptions options)
    {
        if (options.LogProvider is { } provider && options.ConfigureLogging is null)
        {
            var filters = new LoggerFilterOptions { MinLevel = options.MinimumLogLevel };
            filters.Rules.Add(new LoggerFilterRule(null, Framework, LogLevel.Warning, null));
            return new LoggerFactory([provider], filters);
        }

        return LoggerFactory.Create(logging => Configure(logging, options));
    }

    public static void Configure(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(options.MinimumLogLevel);
        logging.AddFilter(Framework, LogLevel.Warning);
        if (options.LogProvider is not null || options.ConfigureLogging is not null)
        {
            if (options.LogProvider is { } provider)
            {
                logging.AddProvider(provider);
            }

            options.ConfigureLogging?.Invoke(logging);
            return;
        }

        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });
        if (options.LogToStandardError)
        {
            logging.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        }
    }
}
