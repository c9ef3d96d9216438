using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// Hands a hit to the object struck: the message "ApplyDamage" with the weapon's record, no receiver required.
/// A collider often sits on a part of a model (a wing, a wheel) while the hit points live on the model's root,
/// so the message goes to the nearest object from the struck one upwards that has a receiver; an object tree
/// without one ignores the hit.
/// </summary>
public static class DamageDelivery
{
    public const string ApplyDamage = "ApplyDamage";

    [ThreadStatic] private static List<Behaviour>? _scratch;

    /// <summary>The object that takes a hit on <paramref name="struck"/>: itself or its nearest ancestor with an
    /// "ApplyDamage" receiver; null when none has one.</summary>
    public static GameObject? ReceiverOf(GameObject? struck)
    {
        for (var t = struck != null ? struck.Transform : null; t != null; t = t.Parent)
            if (HasReceiver(t.GameObject)) return t.GameObject;
        return null;
    }

    public static GameObject? ReceiverOf(Collider? collider) => collider != null ? ReceiverOf(collider.GameObject) : null;

    /// <summary>Sends the record to the receiver of <paramref name="struck"/>; true when there was one.</summary>
    public static bool Deliver(GameObject? struck, DamageRecord record)
    {
        var receiver = ReceiverOf(struck);
        if (receiver == null) return false;
        receiver.SendMessage(ApplyDamage, record);
        return true;
    }

    public static bool Deliver(Collider? collider, DamageRecord record) => collider != null && Deliver(collider.GameObject, record);

    private static bool HasReceiver(GameObject go)
    {
        var list = _scratch ??= new List<Behaviour>(8);
        go.GetComponents(list);
        bool found = false;
        for (int i = 0; i < list.Count && !found; i++)
            found = !list[i].IsRemoved && OperationInvoker.Has(list[i], ApplyDamage);
        list.Clear();
        return found;
    }
}
