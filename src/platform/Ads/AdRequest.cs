// An ad request of the banner, interstitial and rewarded-video client. The house network
// serves every request alike, so keywords and test devices are only carried along.
namespace Velmo.Platform.Ads;

public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords, IReadOnlyList<string> testDevices)
    {
        Keywords = keywords; TestDevices = testDevices;
    }

    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> keywords = new();
        private readonly List<string> testDevices = new();

        public Builder AddKeyword(string keyword) { keywords.Add(keyword); return this; }
        public Builder AddTestDevice(string deviceId) { testDevices.Add(deviceId); return this; }
        public AdRequest Build() => new(keywords.ToArray(), testDevices.ToArray());
    }
}

/// <summary>Banner sizes in reference pixels of the 1280x720 screen.</summary>
public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    public AdSize(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public override string ToString() => $"{Width}x{Height}";
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>What a rewarded video grants when it has been watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}
