namespace Zoo.Engine.Platform;

/// <summary>
/// A message from the platform to a named receiver object: the receiver's name, the method to call on it
/// and one text argument, as the phone plug-ins deliver them.
/// </summary>
public readonly record struct PlatformMessage(string Target, string Method, string Argument)
{
    /// <summary>The consent prompt's answer; "Done" when the user has finished with it.</summary>
    public const string ConsentStatus = "GooleCMPCallback";

    /// <summary>The tracking prompt's answer.</summary>
    public const string TrackingStatus = "TrackingPopupCallback";

    /// <summary>A push-notification token.</summary>
    public const string PushToken = "GetFcmTokenFromIos";

    /// <summary>The consent prompt's answer once the user is done with it.</summary>
    public const string ConsentDone = "Done";
}
