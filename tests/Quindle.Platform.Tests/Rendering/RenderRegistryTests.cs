using Quindle.Platform.Rendering;

namespace Quindle.Platform.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_switched_off_and_on_in_any_order_are_listed_once_in_switch_on_order()
    {
        // Each renderer remembers its slot and a dropped one leaves a hole until the list is read or added to:
        // a remembered slot that went stale would list a renderer twice, lose one or drop the wrong one.
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host, 0.1f);
        var r = new MeshRenderer[6];
        for (var i = 0; i < r.Length; i++)
        {
            r[i] = host.CreateObject("r" + i).AddComponent<MeshRenderer>();
        }

        run.Frame();
        Assert.Equal(r, host.Rendering.Renderers);

        r[1].enabled = false;
        r[4].gameObject.SetActive(false);
        r[1].enabled = false;
        Assert.Equal(new[] { r[0], r[2], r[3], r[5] }, host.Rendering.Renderers);

        r[2].enabled = false;
        r[1].enabled = true;
        r[1].enabled = true;
        r[0].enabled = false;
        r[4].gameObject.SetActive(true);
        Assert.Equal(new[] { r[3], r[5], r[1], r[4] }, host.Rendering.Renderers);

        host.Destroy(r[5].gameObject);
        run.Frame();
        r[2].enabled = true;
        r[3].enabled = false;
        Assert.Equal(new[] { r[1], r[4], r[2] }, host.Rendering.Renderers);
    }
}
