namespace StreetChase.Engine;

// Interim: the resource helper replaces this file.
public sealed class ResourceStore
{
    public string Root { get; }
    public ResourceStore(string root) => Root = root;
    public string? LoadText(string path) => null;
}

public sealed class ResourceFormatException(string message) : Exception(message);
