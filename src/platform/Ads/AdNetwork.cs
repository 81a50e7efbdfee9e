// Switches shared by the desktop ad clients.
namespace Velmo.Platform;

public static partial class AdNetwork
{
    /// <summary>
    /// Set by --no-ads: the clients behave as with no network. Requests are still made and
    /// logged, but nothing ever loads or becomes ready, and nothing is shown.
    /// </summary>
    public static bool Offline;
}
