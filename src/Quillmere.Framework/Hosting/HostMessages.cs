using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmere.Framework.Hosting;

/// <summary>How the host answers: with a text for a named handler on a named object.</summary>
public sealed class HostMessages
{
    private const BindingFlags PublicHandlers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private readonly ConcurrentQueue<(string Target, string Handler, string Text)> queue = new();
    private readonly SceneDirector scenes;

    internal HostMessages(SceneDirector scenes) => this.scenes = scenes;

    /// <summary>
    /// Queues a message, from any thread. In the next frame it goes to each component of the object that has a public
    /// method of the handler's name taking one string.
    /// </summary>
    public void Send(string objectName, string handler, string text) => queue.Enqueue((objectName, handler, text));

    internal bool HasQueued => !queue.IsEmpty;

    internal void Deliver()
    {
        for (var due = queue.Count; due > 0 && queue.TryDequeue(out var message); due--)
            Deliver(message.Target, message.Handler, message.Text);
    }

    private void Deliver(string target, string handler, string text)
    {
        var delivered = false;
        foreach (var component in scenes.FindObject(target)?.Components.ToArray() ?? [])
        {
            if (component.GetType().GetMethod(handler, PublicHandlers, [typeof(string)]) is not { } method)
                continue;
            delivered = true;
            Log.Guard(() => method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, [text], null));
        }

        if (!delivered)
            Log.Warning($"[Host] No receiver for the message {handler} to '{target}'.");
    }
}
