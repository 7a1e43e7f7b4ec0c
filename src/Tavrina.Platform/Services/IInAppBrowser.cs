namespace Tavrina.Platform.Services;

/// <summary>Shows a web page over the app, such as the shop's order page.</summary>
public interface IInAppBrowser
{
    void Open(string url);
}
