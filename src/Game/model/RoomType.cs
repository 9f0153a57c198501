/*
 * Room kinds numbered 0 to 11 without gaps; being explicit, the numbers survive reordering.
 */
namespace Burrowkeeps.Game;

public enum RoomType
{
    House = 0,
    Garage = 1,
    BedRoom = 2,
    Kitchen = 3,
    PowerRoom = 4,
    Workshop = 5,
    Institute = 6,
    Plantation = 7,
    CommandRoom = 8,
    WaterRoom = 9,
    MedicalRoom = 10,
    EntertainmentRoom = 11,
}
