using Microsoft.Extensions.Options;

namespace Halka.Server.Options;

/// <summary>
/// Binds the configuration's <see cref="OptionTable.Section"/> (the command line, mapped by the table) into
/// <see cref="ServerOptions"/> and validates it, before anything is created: the data folder, its lock and the log
/// all come from these options.
/// </summary>
public static class OptionBinding
{
    public static ServerOptions Bind(IConfiguration config, Action<ServerOptions>? configure = null)
    {
        var section = config.GetSection(OptionTable.Section);
        var options = new ServerOptions();
        try
        {
            section.Bind(options);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or OverflowException)
        {
            throw BadValue(section);
        }
        // Without --urls, the host's own setting (ASPNETCORE_URLS, or urls in the configuration) still counts.
        if (section[nameof(ServerOptions.Urls)] == null && !string.IsNullOrEmpty(config["urls"]))
            options.Urls = config["urls"]!;
        options.CertificatePassword ??= Environment.GetEnvironmentVariable(ServerApp.CertificatePasswordVariable);
        configure?.Invoke(options);
        var result = new ServerOptionsValidation().Validate(Microsoft.Extensions.Options.Options.DefaultName, options);
        if (result.Failed)
            throw new OptionError(result.Failures.First());
        return options;
    }

    /// <summary>The binder says only that some value failed: find the option whose value does not convert.</summary>
    private static OptionError BadValue(IConfigurationSection section)
    {
        foreach (var option in OptionTable.All)
        {
            var type = typeof(ServerOptions).GetProperty(option.Property)!.PropertyType;
            var value = section[option.Property];
            try
            {
                section.GetSection(option.Property).Get(type);
            }
            catch (InvalidOperationException)
            {
                var wanted = type == typeof(int) ? "a whole number" : "a number";
                return new OptionError($"the option {option.Name} needs {wanted}, not \"{value}\"");
            }
        }
        return new OptionError("a server option has a value that does not convert");
    }
}
