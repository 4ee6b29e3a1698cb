/*
 * Appends physics callbacks to lists in the order they arrive, so a test can run its frames first
 * and check counts, order and the first contact afterwards.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Keeps every contact and trigger report its object receives, with the frame it came in.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<Contact> contacts = new();
    public readonly List<(string Kind, Collider Other, int Frame)> triggers = new();
    public Vector3 positionAtFirstContact;

    public Contact? first => contacts.Count > 0 ? contacts[0] : null;

    protected internal override void OnContact(Contact contact)
    {
        // Checked before the Add: once the list has an entry, the position is no longer
        // overwritten.
        if (contacts.Count == 0) positionAtFirstContact = transform.position;
        contacts.Add(contact);
    }

    protected internal override void OnTriggerEnter(Collider other) => triggers.Add(("enter", other, Time.frameCount));
    protected internal override void OnTriggerExit(Collider other) => triggers.Add(("exit", other, Time.frameCount));
}
