namespace Kestovan;

/// <summary>An extension point of the publisher's SDK. The launcher neither implements nor calls it.</summary>
public interface IJQExtension
{
    bool JQisIbu();

    void JQonEvent(string eventName, string jsonInfo);

    void JQonEventEvery(string eventName, string jsonInfo);
}
