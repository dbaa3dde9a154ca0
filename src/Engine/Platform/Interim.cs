/*
 * Gives four engine services empty bodies, so constructing or calling them keeps no state and has
 * no effect.
 */
namespace StreetChase.Engine;

// Interim: the audio/platform helper replaces this file.
public sealed class StoredSettings
{
    public StoredSettings(string folder) { }
    /// <summary>
    /// A normal return does not mean anything was stored.
    /// </summary>
    public void Save() { }
}
public sealed class AppServices
{
    internal AppServices(World world) { }
}
public sealed class PlatformBridge
{
    internal PlatformBridge(World world) { }
    internal void DeliverMessages() { }
}
public sealed class HttpService
{
    internal HttpService(World world) { }
    internal void DeliverResponses() { }
}
