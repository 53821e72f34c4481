/*
 * Checks the ammunition record's arithmetic at its limits. Each table row gives a record as five
 * integers, an operation as text and the record expected afterwards; Record builds the object, the
 * switch calls the operation, and State turns the result back into integers. Two further tests
 * fire in a loop, with the default record and with an unlimited one.
 */
using System.Globalization;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Tests.Weapons;

public class AmmoHolderTests
{
    // Each row: the record (max holders, per holder, holders, in holder, in reload), an operation, the record after.
    public static TheoryData<string, int[], string, int[]> Operations => new()
    {
        { "unlimited is always enough and never goes below 0", [0, -1, 1, 0, 0], "dec", [0, -1, 0, 0, 0] },
        { "a shot out of a full holder", [3, 10, 2, 10, 0], "dec", [3, 10, 2, 9, 0] },
        { "the holder's last shot loads the next at once", [3, 10, 2, 1, 0], "dec", [3, 10, 1, 10, 1] },
        { "the last shot of the last holder runs out", [3, 10, 1, 1, 0], "dec", [3, 10, 0, 0, 0] },
        { "an empty record stays empty", [3, 10, 0, 0, 0], "dec", [3, 10, 0, 0, 0] },
        { "dec(n) may go negative and then takes the next holder", [3, 10, 2, 2, 0], "dec 5", [3, 10, 1, 10, 1] },
        { "dec(n) short of empty", [3, 10, 2, 8, 0], "dec 5", [3, 10, 2, 3, 0] },
        { "inc on an empty holder flags a reload", [3, 10, 1, 0, 0], "inc", [3, 10, 1, 1, 1] },
        { "inc stops at the bound", [3, 10, 1, 10, 0], "inc", [3, 10, 1, 10, 0] },
        { "inc(n) tests the bound before adding", [3, 10, 1, 9, 0], "inc 5", [3, 10, 1, 14, 0] },
        { "addHolder on none flags a reload", [3, 10, 0, 0, 0], "add", [3, 10, 1, 0, 1] },
        { "addHolder stops at the bound", [3, 10, 3, 5, 0], "add", [3, 10, 3, 5, 0] },
        { "addHolder(n) tests the bound before adding", [3, 10, 2, 5, 0], "add 4", [3, 10, 6, 5, 0] },
        { "delHolder leaving some flags a reload", [3, 10, 2, 5, 0], "del", [3, 10, 1, 5, 1] },
        { "delHolder of the last does not", [3, 10, 1, 5, 0], "del", [3, 10, 0, 5, 0] },
        { "delHolder(n) past zero", [3, 10, 2, 5, 0], "del 3", [3, 10, -1, 5, 0] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OperationsAtTheirEdges(string because, int[] before, string operation, int[] after)
    {
        // For example, "dec 5" on 2 rounds gives -3, which takes the next holder: 2 holders become
        // 1 and the count is a full 10, so the shortfall isn't carried over.
        var ammo = Record(before);
        var parts = operation.Split(' ');
        int n = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        // The overload is picked by whether a number follows the word, not by its value. A new
        // operation word needs its own case, since an unmatched one leaves the record unchanged.
        switch (parts[0], parts.Length > 1)
        {
            case ("dec", false): ammo.decAmmo(); break;
            case ("dec", true): ammo.decAmmo(n); break;
            case ("inc", false): ammo.incAmmo(); break;
            case ("inc", true): ammo.incAmmo(n); break;
            case ("add", false): ammo.addHolder(); break;
            case ("add", true): ammo.addHolder(n); break;
            case ("del", false): ammo.delHolder(); break;
            case ("del", true): ammo.delHolder(n); break;
        }
        // Comparing whole records also catches a change to a field that the operation should leave
        // alone. The message names the row and the state reached.
        Assert.True(after.SequenceEqual(State(ammo)), because + ": got " + string.Join(", ", State(ammo)));
    }

    [Fact]
    public void TheDefaultRecordGivesExactlyTenShots()
    {
        var ammo = new AmmoHolder();
        int shots = 0;
        // The cap of 100 turns a record that never runs out into a failed assertion instead of an
        // endless loop.
        while (ammo.isEnoughAmmo() && shots < 100)
        {
            ammo.decAmmo();
            shots++;
        }
        Assert.Equal(10, shots);
        Assert.Equal(0, ammo.currentHoldersNum);
    }

    [Fact]
    public void UnlimitedAmmunitionIsAlwaysEnough()
    {
        // A holder size of -1 means unlimited: the count stops at 0 and there is still enough.
        var ammo = new AmmoHolder { maxInHolder = -1 };
        for (int i = 0; i < 30; i++) ammo.decAmmo();
        Assert.True(ammo.isEnoughAmmo());
        Assert.Equal(0, ammo.currentAmmoInHolder);
    }

    /// <summary>
    /// The index order must match State and the table rows; any nonzero last value means reloading.
    /// </summary>
    private static AmmoHolder Record(int[] v) => new()
    {
        maxHolders = v[0],
        maxInHolder = v[1],
        currentHoldersNum = v[2],
        currentAmmoInHolder = v[3],
        inReload = v[4] != 0,
    };

    private static int[] State(AmmoHolder a) => [a.maxHolders, a.maxInHolder, a.currentHoldersNum, a.currentAmmoInHolder, a.inReload ? 1 : 0];
}
