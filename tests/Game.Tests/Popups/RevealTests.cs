/*
 * Tests the reveals for unlocked rooms and weapons: the name, picture and stars they choose, the
 * lock on OK and the showInterAD flag. The room tests begin with StartKitchens, which builds a
 * world with four kitchens and clears the windows that starting brings up. The weapon test needs
 * no special rooms and calls Start alone.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class RevealTests : PopupTestBase
{
    /// <summary>
    /// The rooms are declared before Start builds the world. Four share the type Kitchen, so that
    /// their names need numbers, while Garage occurs once.
    /// </summary>
    private void StartKitchens()
    {
        Rooms(Room(100), Room(200, "Garage"), Room(410, "Kitchen", 1), Room(420, "Kitchen", 1), Room(430, "Kitchen", 1), Room(440, "Kitchen", 1));
        Start(room300: false, room700: false);
        // The first room's own reveal, from its unlock, comes and goes before the test's.
        Frames(3);
        WindowMgr.Instance.CloseGroupWindow(0);
        Settle();
        // A second round catches any window that came up while the first was closing.
        WindowMgr.Instance.CloseGroupWindow(0);
        Settle();
    }

    /// <summary>
    /// Index 440 is the fourth kitchen, so it reads "Kitchen 4", while the only Garage gets no
    /// number. Pictures follow the place among all rooms: in 100, 200, 410, 420, 430, 440, room 410
    /// is third and shows house03, and 440 is sixth and shows house06.
    /// </summary>
    [Theory]
    [InlineData(440, "Kitchen 4", "house06")]
    [InlineData(410, "Kitchen 1", "house03")]
    [InlineData(200, "Garage", "house02")]
    public void The_room_reveal_numbers_a_type_with_several_rooms_and_pictures_the_room_by_its_place(int index, string name, string picture)
    {
        StartKitchens();
        UnlockHouseWindow.OpenWindow(RefRoom.GetRef(index), null);
        var w = UnlockHouseWindow.Instance!;
        Assert.Equal(name, w.m_txtName!.Value);
        Assert.Equal(picture, w.m_previewSpriteName);
        Assert.Equal(picture, w.m_imgPreview!.Sprite?.Name);
        Assert.Equal("Desc " + index, w.m_txtDesc!.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void OK_stays_locked_for_a_second_of_real_time_whatever_the_time_scale(float scale)
    {
        StartKitchens();
        int closed = 0;
        FrameTime.TimeScale = scale;
        // TimeScale is static and would carry over into later tests, so it is put back even when
        // an assert throws.
        try
        {
            UnlockHouseWindow.OpenWindow(RefRoom.GetRef(410), () => closed++);
            var w = UnlockHouseWindow.Instance!;
            // At 60 frames a second, 30 frames are half a second and the click is ignored. The
            // next 35 make 65, about 1.08 s, just past the lock.
            Frames(30);
            Click(w.m_btnClose);
            Assert.True(IsOpen<UnlockHouseWindow>());
            Frames(35);
            Click(w.m_btnClose);
            Assert.False(IsOpen<UnlockHouseWindow>());
            Settle();
            Assert.Equal(1, closed);
        }
        finally { FrameTime.TimeScale = 1f; }
    }

    [Fact]
    public void A_reveal_closed_by_a_group_close_owes_no_interstitial_to_the_next_house()
    {
        StartKitchens();
        UnlockHouseWindow.OpenWindow(RefRoom.GetRef(410), null);
        Assert.True(UnlockHouseWindow.Instance!.showInterAD);
        // This close does not go through OK, yet it must clear the flag. The window is used again,
        // so room 100 would otherwise inherit it from room 410.
        WindowMgr.Instance.CloseGroupWindow(0);
        Settle();
        UnlockHouseWindow.OpenWindow(RefRoom.GetRef(100), null);
        Assert.False(UnlockHouseWindow.Instance.showInterAD);
    }

    /// <summary>
    /// Level 0 is shown like level 1, with gun_show_1 and one star.
    /// </summary>
    [Theory]
    [InlineData(0, "Weapon", "gun_show_1", 1)]
    [InlineData(3, "Rifle", "gun_show_3", 3)]
    [InlineData(5, "Weapon", "gun_show_5", 5)]
    public void The_weapon_reveal_shows_the_levels_gun_name_and_stars(int level, string name, string picture, int stars)
    {
        Start();
        UnlockWeaponWindow.OpenWindow(level, "", false, null);
        var w = UnlockWeaponWindow.Instance!;
        Assert.Equal(name, w.m_txtName!.Value);
        Assert.Equal(picture, w.m_previewSpriteName);
        // The list holds at least three stars and grows with the level: level 0 has three with one
        // active, level 5 has five, all active. Added stars must carry on the names in order,
        // star_3 and then star_4.
        Assert.Equal(Math.Max(3, stars), w.m_starList.Count);
        Assert.Equal(stars, w.m_starList.Count(s => s.GameObject.ActiveSelf));
        if (level == 5) Assert.Equal(["star_0", "star_1", "star_2", "star_3", "star_4"], w.m_starList.Select(s => s.GameObject.Name));
    }
}
