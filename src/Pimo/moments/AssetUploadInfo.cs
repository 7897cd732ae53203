using System.Collections;
using System.Text;
using Engine;
using PimoWebService;

namespace PimoMoments;

/// <summary>Where the server wants one file of a moment put.</summary>
public struct AssetUploadInfo
{
    public string Filename;
    public string Url;
}
