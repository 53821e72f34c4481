namespace Hush.Game.Weapons._WeaponsSystem_;

/// <summary>
/// A weapon's ammunition: magazines left (the loaded one counted) and shots in the loaded one. A negative
/// <see cref="maxInHolder"/> means unlimited. The bounds are tested before adding, so the counted adds may pass them.
/// </summary>
[Serializable]
public sealed class AmmoHolder
{
    public int maxHolders;
    public int maxInHolder;
    public int currentHoldersNum = 1;
    public int currentAmmoInHolder = 10;
    public bool inReload;

    public bool isEnoughAmmo() => maxInHolder < 0 || (currentHoldersNum >= 1 && currentAmmoInHolder >= 1);

    public void incAmmo()
    {
        if (currentAmmoInHolder == 0) inReload = true;
        if (currentAmmoInHolder < maxInHolder) currentAmmoInHolder++;
    }

    public void incAmmo(int n)
    {
        if (currentAmmoInHolder == 0) inReload = true;
        if (currentAmmoInHolder < maxInHolder) currentAmmoInHolder += n;
    }

    public void decAmmo()
    {
        if (currentAmmoInHolder >= 1)
        {
            currentAmmoInHolder--;
            if (currentAmmoInHolder >= 1) return;
        }
        NextHolder();
    }

    public void decAmmo(int n)
    {
        if (currentAmmoInHolder >= 1)
        {
            currentAmmoInHolder -= n;
            if (currentAmmoInHolder > 0) return;
        }
        NextHolder();
    }

    public void addHolder()
    {
        if (currentHoldersNum == 0) inReload = true;
        if (currentHoldersNum < maxHolders) currentHoldersNum++;
    }

    public void addHolder(int n)
    {
        if (currentHoldersNum == 0) inReload = true;
        if (currentHoldersNum < maxHolders) currentHoldersNum += n;
    }

    public void delHolder()
    {
        if (currentHoldersNum < 1) return;
        currentHoldersNum--;
        if (currentHoldersNum >= 1) inReload = true;
    }

    public void delHolder(int n)
    {
        if (currentHoldersNum < 1) return;
        currentHoldersNum -= n;
        if (currentHoldersNum >= 1) inReload = true;
    }

    // The loaded magazine is spent: load the next one at once and flag the reload, or run out on the last.
    private void NextHolder()
    {
        if (currentHoldersNum <= 0) return;
        if (currentHoldersNum == 1)
        {
            currentHoldersNum = 0;
            return;
        }
        currentHoldersNum--;
        currentAmmoInHolder = maxInHolder;
        inReload = true;
    }
}
