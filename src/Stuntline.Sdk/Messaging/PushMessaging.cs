using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Messaging;

/// <summary>A message pushed to the device.</summary>
public sealed record PushMessage(string Title, string Body);

/// <summary>A push-messaging service as the game uses it: register the two handlers once.</summary>
public interface IPushMessaging
{
    /// <summary>
    /// Registers for push messages; <paramref name="done"/> runs on the main thread with null once
    /// registered, or with the reason it failed.
    /// </summary>
    void Register(Action<string> tokenReceived, Action<PushMessage> messageReceived, Action<Exception?> done);
}

/// <summary>
/// The local stand-in: registration succeeds after a short delay and hands out a made-up token; no
/// message ever arrives. Main thread only.
/// </summary>
public sealed class LocalPushMessaging(SdkRuntime runtime) : IPushMessaging
{
    public int Registrations { get; private set; }

    public void Register(Action<string> tokenReceived, Action<PushMessage> messageReceived, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(tokenReceived);
        ArgumentNullException.ThrowIfNull(messageReceived);
        ArgumentNullException.ThrowIfNull(done);
        runtime.After(runtime.Settings.ServiceCheckSeconds, () =>
        {
            Registrations++;
            done(null);
            tokenReceived($"local-{runtime.Random.Next():x8}");
        });
    }
}
