/*
 * Instantiates every template in the shipped content and looks for behaviours that handle triggers
 * and hold a trigger collider in a field. Such a collider must sit on the behaviour's own object
 * or belong to a body on it, or its reports would not arrive. Misses are collected and reported
 * together at the end.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>The shipped templates' elements hear the triggers they switch.</summary>
public class TriggerWiringTests
{
    [Fact]
    public void Every_element_hears_the_trigger_it_names()
    {
        using var g = new TestGame();
        var library = ContentLibrary.Open(ShippedContent.Directory());
        var deaf = new List<string>();
        int named = 0;
        foreach (var name in library.TemplateNames)
        {
            var go = GameObject.Instantiate(library.GetTemplate(name, g.Rt));
            g.Rt.GetSystem<PhysicsWorld>().Flush();
            foreach (var b in go.GetComponentsInChildren<Behaviour>(includeInactive: true))
            {
                if (!b.hooks.Triggers) continue;
                // GetFields returns public fields only, so a collider held in a private field is
                // not checked.
                foreach (var field in b.GetType().GetFields().Where(f => typeof(Collider).IsAssignableFrom(f.FieldType)))
                {
                    if (field.GetValue(b) is not Collider { IsTrigger: true } c) continue;
                    named++;
                    // a collider's reports go to its own object and to its body's, never further up
                    if (c.GameObject != b.GameObject && c.AttachedRigidbody?.GameObject != b.GameObject)
                        deaf.Add($"{name}: {b.GetType().Name}.{field.Name} on '{c.GameObject.Name}' never reaches '{b.GameObject.Name}'");
                }
            }
            GameObject.Destroy(go);
        }
        // Without this, a run that matched no field would pass with an empty list.
        Assert.True(named > 0);
        Assert.Empty(deaf);
    }
}
