using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;

namespace Stuntline.Game.Persistence;

/// <summary>Opens a store or web page; <see cref="OpenLink"/> is bound to a button.</summary>
public sealed class GameLink : Component
{
    public string gameLink = "";

    public void OpenLink()
    {
        // The platform refuses anything but web and store addresses.
        if (!Host.Platform.Links.OpenUrl(gameLink)) Log.Warn($"Link '{gameLink}' was not opened.");
    }
}
