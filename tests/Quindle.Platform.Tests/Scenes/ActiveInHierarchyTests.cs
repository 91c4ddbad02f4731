/*
 * Follows activeInHierarchy on a grandchild while objects above it are switched, moved and
 * destroyed. The value is read between the changes, so an answer kept from an earlier read shows
 * up if a later change fails to renew it.
 */
namespace Quindle.Platform.Tests.Scenes;

public class ActiveInHierarchyTests
{
    [Fact]
    public void TheKeptAnswerFollowsSwitchesReparentingAndDestructionAboveTheObject()
    {
        var host = new GameHost(new HostOptions());
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        var child = host.CreateObject("child", a);
        var grandchild = host.CreateObject("grandchild", child);
        Assert.True(grandchild.activeInHierarchy);

        a.SetActive(false);
        Assert.False(grandchild.activeInHierarchy);
        Assert.False(child.activeInHierarchy);

        // Moved under an active parent: active again, although nothing on the object itself changed.
        child.transform.SetParent(b.transform);
        Assert.True(grandchild.activeInHierarchy);

        b.SetActive(false);
        Assert.False(grandchild.activeInHierarchy);
        b.SetActive(true);
        Assert.True(grandchild.activeInHierarchy);

        // With no parent left, switching b off no longer reaches the child or what hangs below it.
        child.transform.SetParent(null);
        b.SetActive(false);
        Assert.True(grandchild.activeInHierarchy);

        // Destroying the child takes the grandchild along, and both then answer false although
        // neither was switched off itself.
        host.DestroyImmediate(child);
        Assert.False(child.activeInHierarchy);
        Assert.False(grandchild.activeInHierarchy);
    }
}
