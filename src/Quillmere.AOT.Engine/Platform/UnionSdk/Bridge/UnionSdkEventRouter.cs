namespace Quillmere.Platform.UnionSdk;

public interface IUnionSdkEventSource
{
    event Action<UnionSdkEventPayload>? EventReceived;
}

/// <summary>Hands each event to its subscribers at once, in the order they subscribed.</summary>
public sealed class UnionSdkEventRouter : IUnionSdkEventSource
{
    public event Action<UnionSdkEventPayload>? EventReceived;

    public void Publish(UnionSdkEventPayload payload)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(EventReceived))
        {
            try
            {
                handler(payload);
            }
            catch (Exception)
            {
                // The next subscriber must still hear the event. Not logged: the error could quote a session or a receipt.
            }
        }
    }
}
