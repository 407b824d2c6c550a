using Vesk;

namespace Vesk.Relicvale;

/// <summary>Puts the game's stores and record classes on the image reader's allow-list.</summary>
internal static class RvDataTypes
{
    public static void Allow()
    {
        VSerialization.AllowedTypes.AllowStore(typeof(RvDataInfoManager));
        VSerialization.AllowedTypes.AllowStore(typeof(RvoDataInfoManager));
    }
}
