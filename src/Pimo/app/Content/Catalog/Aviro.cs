
/*
 * Declares two sealed classes that add no members to their PimoApp.Content bases.
 */
namespace Aviro;

public sealed class ContentInfo : PimoApp.Content.ContentInfo;

public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
