/*
 * Runs RemoveReference side by side with List.Remove, which serves as the model because plain
 * objects are equal only to themselves.
 */
using Quindle.Platform.Collections;

namespace Quindle.Platform.Tests.Collections;

public class ReferenceListTests
{
    [Fact]
    public void Removing_by_reference_takes_the_first_occurrence_and_keeps_the_order_as_the_list_itself_does()
    {
        var a = new object();
        var b = new object();
        var c = new object();
        var byReference = new List<object> { a, b, c, b, a };
        var byList = new List<object>(byReference);

        // Remaining after each step: a c b a, then c b a, unchanged for the unknown object, then b
        // a, then a.
        foreach (var item in new[] { b, a, new object(), c, b })
        {
            Assert.Equal(byList.Remove(item), byReference.RemoveReference(item));
            Assert.Equal(byList, byReference);
        }

        Assert.Equal(new[] { a }, byReference);
        Assert.Equal(0, byReference.IndexOfReference(a));
        Assert.Equal(-1, byReference.IndexOfReference(b));
    }
}
