using Orvanto;

namespace Popforge.Desktop;

// Entry point: StartupChecks.BeforePlayerData() — call it once at start-up, after the command line is parsed
// and before anything opens the player's data folder. It throws a ContentException naming the file or the
// option and the field; the caller prints it and exits with code 2, and nothing has been written.

/// <summary>
/// The checks of everything the SDK and the local services are configured by, done before the player's data
/// is opened: the services file (content/services.json or the tester's --services FILE) with the tester options
/// applied (--country, --ad-fill-rate, --ad-load-delay, --remote-config, --remote-config-delay,
/// --remote-config-fail), the remote-configuration values file it names, and the SDK's settings files
/// (OrvantoSettings*.json). Each file is read with a size cap and each text field has a longest length. A
/// run with a bad value never starts, so the SDK never runs half started on it.
/// </summary>
public static class StartupChecks
{
    /// <summary>Checks them all; the configuration read is kept for the run. Throws <see cref="ContentException"/>.</summary>
    public static void BeforePlayerData()
    {
        // The two read different files and share nothing: side by side, the services' problem still named first.
        var sdk = Task.Run(OrvantoSettings.Check);
        try
        {
            ServicesConfig.Current = ServicesConfig.Load();
        }
        catch
        {
            // The services' problem is the one reported; the SDK's check is let finish unobserved.
            sdk.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
            throw;
        }
        sdk.GetAwaiter().GetResult();
    }
}
