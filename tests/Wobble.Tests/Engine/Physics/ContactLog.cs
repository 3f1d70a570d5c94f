/*
 * Turns physics callbacks into text lines in order of arrival, so tests can compare a contact
 * history as strings. Triggers give Enter, Stay and Exit, collisions Begin and End, and Folded
 * shortens the result.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

/// <summary>Records every trigger and collision callback as "Enter:Other" lines.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("Stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("Exit:" + other.Name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("Begin:" + collision.Collider.Name);
        // the world reuses the record after the step: keep a copy
        LastBegin = new BeginCopy(collision.Collider, collision.ContactCount,
            collision.ContactCount > 0 ? collision.GetContact(0).Normal : default, collision.RelativeVelocity);
    }
    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("End:" + collision.Collider.Name);

    /// <summary>
    /// Null until a collision begins, then replaced by each new one. FirstNormal is zero if there
    /// were no contact points.
    /// </summary>
    public BeginCopy? LastBegin;

    public sealed record BeginCopy(Collider Collider, int ContactCount, System.Numerics.Vector3 FirstNormal, System.Numerics.Vector3 RelativeVelocity);

    /// <summary>The lines with runs of the same line folded to "Line×n".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        // The header has no increment because i jumps to the end of each run.
        for (int i = 0; i < Lines.Count;)
        {
            int j = i;
            while (j < Lines.Count && Lines[j] == Lines[i]) j++;
            // Only neighbours fold: Enter:A, Stay:A, Stay:A, Exit:A gives "Enter:A Stay:Ax2
            // Exit:A".
            parts.Add(j - i == 1 ? Lines[i] : $"{Lines[i]}x{j - i}");
            i = j;
        }
        return string.Join(" ", parts);
    }
}
