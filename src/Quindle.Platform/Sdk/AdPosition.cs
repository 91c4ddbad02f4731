/*
 * Names the two places a banner can be created at.
 */
namespace Quindle.Platform.Sdk;

public enum AdPosition
{
    Bottom,
    Top,
}
