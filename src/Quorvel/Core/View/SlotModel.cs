using Quorvel.Core.Utils;

namespace Quorvel.Core;

/// <summary>One cell's data: where it is, the owner last recorded for it and the destination look it shows.</summary>
public class SlotModel
{
    public SlotModel(Coords coord, PlayerOrder player, SlotType slotType)
    {
        this.coord = coord;
        this.player = player;
        this.slotType = slotType;
    }

    public Coords coord { get; }
    public PlayerOrder player { get; set; }
    public SlotType slotType { get; set; }
}
