
/*
 * Names the title's descriptor and scene controllers, leaving their behaviour to shared bases.
 */
namespace Vantor;

public sealed class ContentInfo : PimoApp.Content.ContentInfo;

public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;

public sealed class IntroSceneController : PimoApp.Content.TitleSceneIntroController;
