namespace Tessera.Platform.Tests.Physics;

/// <summary>Remembers every trigger contact its object is told about.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<Collider2D> Contacts { get; } = new();

    public Action<Collider2D>? OnContact { get; set; }

    protected override void OnTriggerContact(Collider2D other)
    {
        Contacts.Add(other);
        OnContact?.Invoke(other);
    }
}
