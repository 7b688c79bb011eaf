/*
 * Checks the server's arguments before the host is built and turns them into the argument list the
 * host reads. Parse goes over them twice: a loop first takes out the settings with a colon in
 * their name and checks them by reflection against the options classes, then System.CommandLine
 * parses what is left. Problems travel as strings, with null for none, and end in Fail, which
 * writes one line and gives exit code 2. Only a null return from Parse means that the server
 * should start.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using Stumpora.Server.Backend;
using Stumpora.Server.Backend.Store;
using Stumpora.Server.Rooms;

namespace Stumpora.Server;

/// <summary>
/// The server's command line: --urls, --db and --data-dir, and any setting of the Backend and
/// Rooms and Store sections as --Backend:NAME VALUE, --Rooms:NAME VALUE or --Store:NAME VALUE (also --Logging:… and --Kestrel:…).
/// An unknown option or setting is an error.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>
    /// Sections whose names below the first colon are not checked, as no options class here lists
    /// them.
    /// </summary>
    private static readonly string[] FreeSections = ["Logging", "Kestrel"];

    /// <summary>
    /// Parses <paramref name="args"/> into the host's arguments. Returns the exit code when the
    /// process is done (help written: 0; a mistake told on one line: 2), or null to start the server.
    /// </summary>
    public static int? Parse(string[] args, TextWriter output, TextWriter error, out string[] hostArgs)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Set before any return, so after help or a mistake the caller holds an empty list.
        hostArgs = [];
        var settings = new List<string>();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var key = arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..].Split('=', 2)[0] : "";
            if (!key.Contains(':', StringComparison.Ordinal))
            {
                rest.Add(arg);
                continue;
            }
            if (SettingProblem(key) is { } problem)
            {
                return Fail(error, problem);
            }
            settings.Add(arg);
            if (!arg.Contains('=', StringComparison.Ordinal))
            {
                // A following argument that starts with "--" is taken for the next option, not for
                // the value; a value that really starts so has to be given as --NAME=VALUE.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail(error, $"--{key} needs a value.");
                }
                // Steps past the value, or the next round would hand it to the parser as a stray
                // argument.
                settings.Add(args[++i]);
            }
        }

        var urls = new Option<string>("--urls") { HelpName = "URL[;URL…]", Description = "where to listen, e.g. http://127.0.0.1:5080 (the default)" };
        urls.Validators.Add(r => AddError(r, UrlsProblem(r.GetValueOrDefault<string>())));
        var db = new Option<string>("--db") { HelpName = "sqlite:PATH|postgres:CONNECTION", Description = "the back-end's database (default: backend.db in the data folder)" };
        db.Validators.Add(r => AddError(r, DatabaseProblem(r.GetValueOrDefault<string>())));
        var dataDir = new Option<string>("--data-dir") { HelpName = "FOLDER", Description = "the data folder (default: STUMPORA_HOME/data or the user's data folder)" };
        var root = new RootCommand("Stumpora.Server: the game back-end and the room service on one host. "
            + "Any setting of the Backend or Rooms section is given as --Backend:NAME VALUE or --Rooms:NAME VALUE "
            + "(see src/Stumpora.Server/Backend/BackendOptions.cs and Rooms/RoomServiceOptions.cs). GET /health answers 200 when ready.")
        {
            urls,
            db,
            dataDir,
        };
        // RootCommand brings its own --version; with it removed, --version is refused like any
        // unknown option.
        root.Options.Remove(root.Options.First(o => o is VersionOption));
        var result = root.Parse(rest);
        if (result.Action is HelpAction)
        {
            // Invoke serves only to write the help to the given writers; a normal start never runs
            // the command.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        if (result.Errors.Count > 0)
        {
            // Only the first error is told, and its line breaks and tabs become single spaces, so
            // the mistake stays on one line.
            var message = string.Join(' ', result.Errors[0].Message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            return Fail(error, message);
        }
        var host = new List<string>();
        // An option that was not given has a null value and is left out, so the host's other
        // configuration still decides it.
        foreach (var (option, name) in new[] { (urls, "--urls"), (db, "--db"), (dataDir, "--data-dir") })
        {
            if (result.GetValue(option) is { } value)
            {
                host.Add(name);
                host.Add(value);
            }
        }
        // Settings keep the form they were typed in, after the plain options: --Rooms:ClusterId=a
        // --db sqlite:a.db becomes --db, sqlite:a.db, --Rooms:ClusterId=a.
        hostArgs = [.. host, .. settings];
        return null;
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"Stumpora.Server: {problem} (--help lists the options)");
        return 2;
    }

    private static void AddError(System.CommandLine.Parsing.OptionResult result, string? problem)
    {
        if (problem is not null)
        {
            result.AddError(problem);
        }
    }

    /// <summary>
    /// Returns null for a known setting, else the message. The key holds at least one colon, so
    /// there is always a second part, though it may be empty: "Rooms:" is refused because no
    /// property has an empty name. Values are not looked at.
    /// </summary>
    private static string? SettingProblem(string key)
    {
        var parts = key.Split(':');
        var section = parts[0];
        if (FreeSections.Contains(section, StringComparer.OrdinalIgnoreCase))
        {
            return null;
        }
        var type = section.Equals("Backend", StringComparison.OrdinalIgnoreCase) ? typeof(BackendOptions)
            : section.Equals("Rooms", StringComparison.OrdinalIgnoreCase) ? typeof(RoomServiceOptions)
            : section.Equals("Store", StringComparison.OrdinalIgnoreCase) ? typeof(StoreOptions)
            : null;
        if (type is null)
        {
            return $"unknown setting --{key}: settings are --Backend:NAME, --Rooms:NAME, --Store:NAME, --Logging:… or --Kestrel:….";
        }
        // The accepted names are read from the options class itself, so a new public property with
        // a setter is accepted here, and listed in the message, without a change to this code.
        var names = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name).ToList();
        // Nested settings (--Backend:Limits:Login:Ceiling) are checked by their first name.
        return parts.Length >= 2 && names.Contains(parts[1], StringComparer.OrdinalIgnoreCase)
            ? null
            : $"unknown setting --{key}; the {section} settings are {string.Join(", ", names)}.";
    }

    private static string? UrlsProblem(string? urls)
    {
        // An empty text or a lone ";" leaves no parts; the one empty string put in their place
        // fails to parse, so --urls without an address is refused.
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).DefaultIfEmpty(""))
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(url);
            }
            catch (FormatException)
            {
                return $"--urls wants addresses like http://127.0.0.1:5080, not \"{url}\".";
            }
            if (address.Scheme is not ("http" or "https") || address.Host.Length == 0)
            {
                return $"--urls wants http:// or https:// addresses with a host, not \"{url}\".";
            }
        }
        return null;
    }

    /// <summary>
    /// Checks the form only and opens nothing. Trimming serves the check alone: the host gets the
    /// value as typed. "sqlite:" and "sqlite: " are both refused, since nothing is left after the
    /// prefix.
    /// </summary>
    private static string? DatabaseProblem(string? setting)
    {
        var text = (setting ?? "").Trim();
        foreach (var prefix in (string[])["sqlite:", "postgres:"])
        {
            if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                return text.Length > prefix.Length ? null : $"--db {prefix} needs a {(prefix == "sqlite:" ? "file path" : "connection string")} after it.";
            }
        }
        return $"--db must be sqlite:PATH or postgres:CONNECTION, not \"{setting}\".";
    }
}
