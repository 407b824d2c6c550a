namespace Vesk;

/// <summary>Where an asset comes from. Only <see cref="BuiltinResources"/> loads anything; the others yield none.</summary>
public enum eAssetType
{
    AddressableAsset = 0,
    BuiltinResources = 1,
    AssetBundle = 2,
    VBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    Max = 8,
}
