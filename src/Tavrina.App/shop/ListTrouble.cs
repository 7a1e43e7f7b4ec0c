namespace Tavrina.App.Shop;

/// <summary>Why a shop list could not be shown, in the words its screen gives a parent.</summary>
public enum ListTrouble
{
    /// <summary>Nothing reached the server: no network, or the server is not there.</summary>
    NoConnection,

    /// <summary>The server took the request and did not answer in time, or answered with an error.</summary>
    NoAnswer,

    /// <summary>An answer came that is not a list.</summary>
    BadAnswer,
}
