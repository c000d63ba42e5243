namespace Tandrel.Title;

public sealed partial class TitleManager
{
    /// <summary>The item pictures by item number and the ship pictures by aircraft type, for the result, the run lists and the collection.</summary>
    public sealed class AllSprites
    {
        public Sprite?[] allItemSprites = [];
        public Sprite?[] allShipSprites = [];
        /// <summary>Shown for a number the tables do not hold, as a save file from another version may carry.</summary>
        public Sprite? unknownSprite;

        public Sprite? ItemOrUnknown(int id) => id >= 0 && id < allItemSprites.Length ? allItemSprites[id] ?? unknownSprite : unknownSprite;

        public Sprite? ShipOrUnknown(int type) => type >= 0 && type < allShipSprites.Length ? allShipSprites[type] ?? unknownSprite : unknownSprite;
    }
}
