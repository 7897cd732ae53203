/*
 * Gives catalogue titles their own descriptor types and a shared way to reach a title's layer
 * names. A title's LayerMask class calls TitleLayerMap.Load with its descriptor type and resource
 * path, and gets back the name table held by the descriptor's tag manager. Nearly all the
 * descriptors are empty subclasses, because their data sits in the base class's serialized fields.
 * Menagro and Chapok also override the navigator's hooks, which work in pairs: what the activation
 * hook sets up, the deactivation hook undoes, and Chapok carries its portrait helper from one to
 * the other.
 */
namespace PimoApp.Content
{
    /// <summary>
    /// Loads a catalogue title's descriptor from the packaged resources and gives its layer-name table, for the
    /// titles' own layer lookups. Nothing is kept: each call asks the resource loader, which hands back the asset it
    /// already holds.
    /// </summary>
    internal static class TitleLayerMap
    {
        /// <exception cref="InvalidOperationException">The resource is missing, is not a <typeparamref name="T"/>, or has no tag manager.</exception>
        public static string[] Load<T>(string path, string lookup) where T : ContentInfo
        {
            // The type argument is part of the test: an asset of another title's type at this path
            // does not count as found.
            var descriptor = Engine.Resources.Load<T>(path);
            // Failing here puts the lookup's label, the wanted type and the path into the message,
            // where a null would only surface later in the caller.
            if (descriptor == null)
                throw new InvalidOperationException($"[{lookup}] No {typeof(T).FullName} at \"{path}\": the title's layers cannot be looked up.");
            // The pattern rejects null and names the value in one step, so tags is known to be set
            // below.
            if (descriptor.TagManager is not { } tags)
                throw new InvalidOperationException($"[{lookup}] The descriptor at \"{path}\" has no tag manager: the title's layers cannot be looked up.");
            // This is the tag manager's own array, not a copy, so callers must only read it: a
            // write would change the names for later lookups.
            return tags.Layers;
        }
    }
}

namespace Aviro
{
    /// <summary>
    /// The empty body is enough, since the type itself is what tells this title's descriptor from
    /// another's when a resource is loaded.
    /// </summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Brendal
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Brumel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Burgel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Capello
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Cogmir
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Delmaro
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Dormik
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Fornil
{
    /// <summary>
    /// The layer lookup for this title lives in the lower-case namespace fornil and asks for the
    /// base descriptor type, so it does not mention this class.
    /// </summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Glissa
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Gravet
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Grolmo
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Grubbet
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Hamlo
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Holidra
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Houndel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Hummet
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Jolvar
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Kibbel
{
    /// <summary>
    /// The layer lookup loads this descriptor from the path "Template/ContentInfo", not from a path
    /// with the title's name.
    /// </summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Klenda
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Marlik
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Medrin
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace NewAgrel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Nunelo
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace NuneloFree
{
    /// <summary>
    /// A type apart from Nunelo's descriptor: neither derives from the other, so one cannot be
    /// loaded in place of the other.
    /// </summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Orbano
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Palomi
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Pebrundt
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Pelvar
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Pressel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Raptino
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Sprindel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Sylvor
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Tarnop
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Tonkel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Ulmara
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Vantor
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Voglin
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Wrenko
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Yapsel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Zibbet
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace dwelk
{
    /// <summary>
    /// C# names are case-sensitive, so the lower-case namespace has to stay as the layer lookup
    /// spells it.
    /// </summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace fiesko
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace kubrit
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;
}

namespace Menagro
{
    /// <summary>Depth layers do not register with their parents while this title is open.</summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo
    {
        /// <summary>
        /// The base hook is empty, so not calling it loses nothing.
        /// </summary>
        public override void OnProjectNavigatorWillActivateContent() => PimoNavigation.Depth.LayerRootHelper.OnProjectNavigatorWillActivateContent();

        public override void OnProjectNavigatorDidDeactivateContent() => PimoNavigation.Depth.LayerRootHelper.OnProjectNavigatorDidDeactivateContent();
    }
}

namespace Chapok
{
    /// <summary>A portrait title: the screen turns to portrait while it is open, at 60 frames a second.</summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo
    {
        /// <summary>The helper that turned the screen, held while the title is open.</summary>
        public PimoApp.Content.PortraitAppHelper? PortraitHelper { get; set; }

        public override void OnProjectNavigatorWillActivateContent()
        {
            // The helper is stored before the turn starts, so the deactivation hook can ask the
            // same object to turn the screen back.
            PortraitHelper = new PimoApp.Content.PortraitAppHelper();
            PortraitHelper.TransitionIntoPortraitApp();
            Engine.Application.targetFrameRate = 60;
        }

        public override void OnProjectNavigatorDidDeactivateContent()
        {
            // Leaving without a matching activation finds no helper, and there is no turn to undo.
            if (PortraitHelper == null) return;
            PortraitHelper.TransitionOutOfPortraitApp();
            // Dropping the helper makes a second deactivation do nothing instead of turning the
            // screen twice.
            PortraitHelper = null;
        }
    }
}
