namespace Quorvik;

/// <summary>
/// The Quorvik title's descriptor, packaged as "Quorvik/ContentInfo", and the marker of its submodule. The title
/// cleans up after itself when it is left; that hook comes with the title's own code.
/// </summary>
public sealed class ContentInfo : PimoApp.Content.ContentInfo;
