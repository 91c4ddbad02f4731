/*
 * Appends the other object's name for each callback, so tests can check both count and order of
 * contacts.
 */
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Physics;

/// <summary>Writes down every trigger entry and collision its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Triggers { get; } = new();

    public List<string> Collisions { get; } = new();

    public Action<Collider>? OnTrigger { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other.gameObject.name);
        // Runs after the name is stored, so the hook may switch the other object off without
        // losing the entry.
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.gameObject.name);
}
