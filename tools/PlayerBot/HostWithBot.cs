using StreetChase.Play;

namespace StreetChase.PlayerBot;

/// <summary>
/// One host run, as from the command line, with the bot playing along in the host's own process:
///   host [--state KEY=VALUE ...] [--bot "OPTIONS"] -- HOSTARGS
/// A --state value (named as in a golden run's fixture) is written into the host's --data folder
/// through the game's store first, unless that folder exists already: a restarted racer keeps what
/// its last run left. The race tests run each racer so, each its own process; with the bot's
/// listen=1 it takes orders from standard input (see <see cref="BotOptions.Listen"/>).
/// </summary>
public static class HostWithBot
{
    const string Usage = "usage: PlayerBot host [--state KEY=VALUE ...] [--bot \"OPTIONS\"] -- HOST-ARGUMENTS";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var state = new List<(string Key, string Value)>();
        BotOptions? botOptions = null;
        int i = 0;
        try
        {
            for (; i < args.Length && args[i] != "--"; i++)
            {
                if (i + 1 >= args.Length) throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--state":
                        {
                            string pair = args[++i];
                            int eq = pair.IndexOf('=');
                            if (eq <= 0) throw new FormatException($"--state '{pair}' is not KEY=VALUE");
                            state.Add((pair[..eq], pair[(eq + 1)..]));
                            break;
                        }
                    case "--bot": botOptions = BotOptions.Parse(args[++i]); break;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
            if (i >= args.Length) throw new FormatException("no '--' before the host's arguments");
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
        var hostArgs = args[(i + 1)..];
        HostOptions options;
        try
        {
            options = HostOptions.Parse(hostArgs);
        }
        catch (HostUsageException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        if (state.Count > 0)
        {
            if (options.DataFolder == null)
            {
                errors.WriteLine("--state needs the host's --data folder");
                return 2;
            }
            if (!Directory.Exists(options.DataFolder)) SavedState.Write(options.DataFolder, state);
        }
        var bot = botOptions == null ? null : new Bot(botOptions);
        if (bot is { Options.Listen: true })
        {
            // The host writes from its frame loop only, where the bot echoes its orders too.
            bot.Echo = output;
            var reader = new Thread(() =>
            {
                while (Console.In.ReadLine() is { } order) bot.Hear(order);
            }) { IsBackground = true, Name = "bot orders" };
            reader.Start();
        }
        var host = new Host(options, output, errors) { Player = bot };
        return host.Run();
    }
}
