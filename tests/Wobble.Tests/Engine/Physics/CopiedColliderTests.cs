/*
 * Checks that objects instantiated from a template carry over their component settings and still
 * take part in physics. The template is built between BeginTemplate and EndTemplate, two copies
 * are placed, and the copied ball is driven through the copied trigger. The Counter on that copy
 * then shows how often the enter callback ran.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

public class CopiedColliderTests
{
    private sealed class Counter : Behaviour
    {
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void CopyOfATemplateKeepsItsColliderSettingsAndStillTriggers()
    {
        using var rt = new Runtime();
        rt.BeginTemplate();
        var coin = new GameObject("Coin");
        var box = coin.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        coin.AddComponent<Counter>();
        var body = new GameObject("Body");
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        rb.UseGravity = false;
        rt.EndTemplate();

        var copy = GameObject.Instantiate(coin, new Vector3(5, 0, 0), Quaternion.Identity);
        var copiedBox = copy.GetComponent<BoxCollider>()!;
        Assert.True(copiedBox.IsTrigger);
        Assert.Equal(new Vector3(2, 2, 2), copiedBox.Size);
        var ball = GameObject.Instantiate(body, new Vector3(0, 0, 0), Quaternion.Identity);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var crb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, crb.Mass);
        Assert.False(crb.UseGravity);

        // The trigger's near face is at x = 4, so a ball of radius 0.3 moving at 5 touches it
        // after about 0.74 s, well within the 1.5 s advanced.
        crb.Velocity = new Vector3(5, 0, 0);
        rt.Advance(1.5f);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Entered);
    }
}
