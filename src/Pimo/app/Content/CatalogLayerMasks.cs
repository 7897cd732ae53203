// Each catalogue title's layer lookup: its layer names are its descriptor's tag-manager table, loaded on every call.

namespace Pelvar
{
    /// <summary>
    /// Inside this namespace the short name LayerMask means this class, because a namespace's own
    /// types win over types brought in by a using directive at the top of a file. Title code can
    /// write LayerMask.GetMask and get its own title's layers; renaming or moving the class would
    /// make the same text bind to something else or stop compiling.
    /// </summary>
    public static class LayerMask
    {
        /// <summary>
        /// A property and not a stored array, so a failure is not remembered: a descriptor that was
        /// missing on one call is asked for again on the next. The second argument only labels the
        /// exception text and does not affect what is loaded.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Pelvar.ContentInfo>("Pelvar/ContentInfo", "Pelvar.LayerMask");

        /// <summary>
        /// Map is evaluated before the shared method is entered, so a missing descriptor or tag
        /// manager throws InvalidOperationException whatever layerName is, even null. A layer's
        /// number is the index of its name: in the table TagManager builds by default, "Water" is
        /// at index 4.
        /// </summary>
        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        /// <summary>
        /// The reverse direction reads the same table. By default index 5 holds "UI", while index 3
        /// and indexes 6 to 31 hold blank names. The number is not checked here; one outside the
        /// table is left to the shared method.
        /// </summary>
        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        /// <summary>
        /// Callers may list names one by one or pass an array, and a call without names passes on
        /// an empty array. Map is read once per call however many names are given, so one mask
        /// comes from one table.
        /// </summary>
        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Gravet
{
    public static class LayerMask
    {
        /// <summary>
        /// Type and path must agree: if another title's descriptor sat at this path, Load would
        /// throw instead of quietly returning that title's layer names.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Gravet.ContentInfo>("Gravet/ContentInfo", "Gravet.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Tarnop
{
    public static class LayerMask
    {
        /// <summary>
        /// The global:: prefix starts the search at the root namespace, so a nested namespace that
        /// happens to share the title's name cannot capture it.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Tarnop.ContentInfo>("Tarnop/ContentInfo", "Tarnop.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Brendal
{
    public static class LayerMask
    {
        /// <summary>
        /// The path begins with a lower-case b, unlike the namespace and the label. It names a
        /// resource, not a type, so it must follow the asset's location and not be changed to match
        /// the class.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Brendal.ContentInfo>("brendal/ContentInfo", "Brendal.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Ulmara
{
    /// <summary>
    /// Ulmara's scene controller is a SkinnyAppSceneController, while the other titles with a
    /// lookup here use a MainSceneController; the lookup does not depend on either.
    /// </summary>
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Ulmara.ContentInfo>("Ulmara/ContentInfo", "Ulmara.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Grubbet
{
    public static class LayerMask
    {
        /// <summary>
        /// If the resource is absent, the exception reads: [Grubbet.LayerMask] No
        /// Grubbet.ContentInfo at "Grubbet/ContentInfo", followed by the consequence. The label
        /// tells which title's lookup failed.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Grubbet.ContentInfo>("Grubbet/ContentInfo", "Grubbet.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Raptino
{
    public static class LayerMask
    {
        /// <summary>
        /// A descriptor that loads but has no tag manager set fails too, with a different message,
        /// so the two causes can be told apart in a log.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Raptino.ContentInfo>("Raptino/ContentInfo", "Raptino.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Medrin
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Medrin.ContentInfo>("Medrin/ContentInfo", "Medrin.LayerMask");

        /// <summary>
        /// The number holds for this title's table only. The same name can sit at another index in
        /// another title, so a number should not be carried from one title's lookup to another's.
        /// </summary>
        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Jolvar
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Jolvar.ContentInfo>("Jolvar/ContentInfo", "Jolvar.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        /// <summary>
        /// Pass a number that came from this title's assets or from NameToLayer above; another
        /// title's number would be read against the wrong table.
        /// </summary>
        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace NewAgrel
{
    public static class LayerMask
    {
        /// <summary>
        /// The namespace, the path and the label all include the prefix New, and the path has to
        /// keep it to reach this descriptor.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::NewAgrel.ContentInfo>("NewAgrel/ContentInfo", "NewAgrel.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Pebrundt
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Pebrundt.ContentInfo>("Pebrundt/ContentInfo", "Pebrundt.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        /// <summary>
        /// The mask is worked out anew on each call, resource request included, so code that needs
        /// it every frame does better to keep the result.
        /// </summary>
        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Kibbel
{
    public static class LayerMask
    {
        /// <summary>
        /// The resource folder is Template although the type and label say Kibbel. The type check
        /// still applies: the asset there must be a Kibbel.ContentInfo or Load throws.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Kibbel.ContentInfo>("Template/ContentInfo", "Kibbel.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Houndel
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Houndel.ContentInfo>("Houndel/ContentInfo", "Houndel.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        /// <summary>
        /// No title has to be open for this to be called: the code here checks only that the
        /// descriptor can be loaded and has its table.
        /// </summary>
        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Klenda
{
    public static class LayerMask
    {
        /// <summary>
        /// Here too the path is lower-case while the type is not, so a search for the title's name
        /// has to ignore case to find both.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Klenda.ContentInfo>("klenda/ContentInfo", "Klenda.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Voglin
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Voglin.ContentInfo>("Voglin/ContentInfo", "Voglin.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        /// <summary>
        /// The names go on unchecked, null entries included; the shared method decides what an
        /// unknown or null name adds to the mask.
        /// </summary>
        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Holidra
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Holidra.ContentInfo>("Holidra/ContentInfo", "Holidra.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace Brumel
{
    public static class LayerMask
    {
        /// <summary>
        /// The array that comes back belongs to the descriptor, which is why it stays private here
        /// and is only handed to the shared lookups.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Brumel.ContentInfo>("Brumel/ContentInfo", "Brumel.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace fornil
{
    public static class LayerMask
    {
        /// <summary>
        /// The type asked for is the base class, so a descriptor of whichever title at this path
        /// would pass the type check; the path alone selects the right one. A failure message would
        /// name PimoApp.Content.ContentInfo as the wanted type, leaving the label and path to
        /// identify the title.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::PimoApp.Content.ContentInfo>("fornil/ContentInfo", "fornil.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace dwelk
{
    public static class LayerMask
    {
        /// <summary>
        /// Namespace, path and label share one lower-case spelling, and the type has to match the
        /// descriptor's namespace exactly.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::dwelk.ContentInfo>("dwelk/ContentInfo", "dwelk.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace kubrit
{
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::kubrit.ContentInfo>("kubrit/ContentInfo", "kubrit.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}

namespace fiesko
{
    /// <summary>
    /// A new title's lookup can follow this pattern: a descriptor type, its resource path and a
    /// label, with the three methods left unchanged.
    /// </summary>
    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::fiesko.ContentInfo>("fiesko/ContentInfo", "fiesko.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }
}
