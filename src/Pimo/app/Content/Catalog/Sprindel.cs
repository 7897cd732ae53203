/*
 * Declares the title's types, which add no members of their own to their bases.
 */
using Engine;

namespace Sprindel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Sprindel
{
    public sealed class PlatformAlign : ScriptComponent;
}
