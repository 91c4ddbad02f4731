/*
 * Turns the command line into an immutable record of settings. Parse walks the arguments once,
 * takes both "--name value" and "--name=value", and swaps the record for a changed copy at each
 * option. Rules that involve two options are checked after the loop, so the order of arguments
 * does not matter. Bad input ends in a FormatException, which Program answers with the message,
 * the usage text and exit code 2.
 */
using System.Globalization;

namespace Quindle.LoadTest;

/// <summary>What one load run does, read from the command line.</summary>
internal sealed record LoadTestOptions
{
    /// <summary>
    /// The defaults here are typed by hand; change them together with the property initialisers and
    /// WarmUpPosts.
    /// </summary>
    public const string Usage = """
        usage: Quindle.LoadTest [options]
          --posts N          event posts to send, and as many again to the no-op endpoint (default 20000)
          --clients C        concurrent clients, each with its own connection (default 32)
          --warmup W         the first W posts of each load are sent and counted but not timed
                             (default 20 per client, at most a tenth of the posts)
          --rounds R         the two loads take turns in R slices each (default 4)
          --timeout S        seconds the whole run may take, start to stop (default 300)
          --postgres CONN    run the server on PostgreSQL (an Npgsql connection string) in a fresh schema
          --instances K      server instances sharing the database, clients spread over them (default 1;
                             more than one needs --postgres)
          --server FILE      the server's Quindle.GameServer.dll (default: the one built beside this tool)
          --keep             keep the database file or schema afterwards and print where it is
          --help             this text
        Prints one JSON line on standard output; progress goes to standard error.
        """;

    /// <summary>
    /// Applies to each load separately and includes its warm-up; post numbers run from 0 to Posts -
    /// 1.
    /// </summary>
    public int Posts { get; init; } = 20_000;

    public int Clients { get; init; } = 32;

    public int Rounds { get; init; } = 4;

    /// <summary>Set by --warmup; otherwise 20 per client, at most a tenth of the posts.</summary>
    public int? WarmUp { get; init; }

    /// <summary>How many of each load's posts are sent untimed first.</summary>
    public int WarmUpPosts => WarmUp ?? Math.Min(Clients * 20, Posts / 10);

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(300);

    /// <summary>
    /// Null selects the SQLite store.
    /// </summary>
    public string? Postgres { get; init; }

    public int Instances { get; init; } = 1;

    /// <summary>
    /// Null leaves the choice to Program, which looks up the path in its assembly metadata.
    /// </summary>
    public string? ServerAssembly { get; init; }

    public bool Keep { get; init; }

    public bool Help { get; init; }

    /// <summary>Reads the arguments; a bad or unknown one throws <see cref="FormatException"/> naming it.</summary>
    public static LoadTestOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LoadTestOptions();
        // Holds names without their values, so "--posts=5 --posts 6" is caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inline = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // The split is at the first "=", so "--postgres=Host=db" keeps "Host=db" as its value.
            // An argument such as "--=5" has no name and stays whole, to be refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            if (!seen.Add(name))
            {
                throw new FormatException(name + " is given twice.");
            }

            // Moves i past the value it takes, so the loop does not read that value as an option.
            // It is called just by the options that need one. The next argument is taken whatever
            // it looks like: "--posts --keep" fails because "--keep" is not a number.
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 >= args.Count)
                {
                    throw new FormatException(name + " needs a value.");
                }

                return args[++i];
            }

            // Names are matched by exact case. A flag with a value, such as "--keep=yes", fails
            // its guard and falls through to the unknown argument.
            options = name switch
            {
                "--posts" => options with { Posts = PositiveInt(name, Value()) },
                "--clients" => options with { Clients = PositiveInt(name, Value()) },
                "--warmup" => options with { WarmUp = NonNegativeInt(name, Value()) },
                "--rounds" => options with { Rounds = PositiveInt(name, Value()) },
                "--timeout" => options with { Timeout = Seconds(name, Value()) },
                "--postgres" => options with { Postgres = NonBlank(name, Value()) },
                "--instances" => options with { Instances = PositiveInt(name, Value()) },
                "--server" => options with { ServerAssembly = NonBlank(name, Value()) },
                "--keep" when inline is null => options with { Keep = true },
                "--help" or "-h" when inline is null => options with { Help = true },
                _ => throw new FormatException("unknown argument: " + arg),
            };
        }

        if (options.Instances > 1 && options.Postgres is null)
        {
            throw new FormatException("--instances above 1 needs --postgres: instances share one database.");
        }

        // The default cannot fail this, as a tenth of the posts is below the posts; an explicit
        // "--warmup 100 --posts 100" does. It also keeps the slice size in LoadRun at 1 or more.
        if (options.WarmUpPosts >= options.Posts)
        {
            throw new FormatException("--warmup must be below --posts, so that some posts are timed.");
        }

        return options;
    }

    /// <summary>
    /// Digits alone: "-1", "+5", "1,000" and numbers beyond int are refused. Zero is allowed and
    /// means no warm-up.
    /// </summary>
    private static int NonNegativeInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException(name + " must be a whole number, not \"" + text + "\".");
        }

        return value;
    }

    /// <summary>
    /// Zero is refused because LoadRun divides by Rounds, takes a remainder by the number of
    /// servers and registers through the first client.
    /// </summary>
    private static int PositiveInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new FormatException(name + " must be a positive whole number, not \"" + text + "\".");
        }

        return value;
    }

    /// <summary>
    /// Fractions use a dot in any locale, so "1.5" is one and a half seconds; signs and exponents
    /// are refused. The finite test is needed for "NaN", which parses and would slip past both
    /// range comparisons.
    /// </summary>
    private static TimeSpan Seconds(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || !double.IsFinite(value) || value <= 0 || value > 86_400)
        {
            throw new FormatException(name + " must be a number of seconds above 0 and at most 86400, not \"" + text + "\".");
        }

        return TimeSpan.FromSeconds(value);
    }

    /// <summary>
    /// Catches an empty inline value such as "--server="; the text is returned untrimmed.
    /// </summary>
    private static string NonBlank(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException(name + " must not be empty.");
        }

        return text;
    }
}
