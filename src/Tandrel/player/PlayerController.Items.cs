namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// Applies one power-up to the status and writes the status into the mounts. An id the game does not know
    /// changes nothing, but the mounts are written all the same.
    /// </summary>
    public void GetItem(Item.ItemID itemID)
    {
        Status s = status;
        // A bullet-type change is asked for first; a refused one still leaves the row's numbers to apply.
        switch (itemID)
        {
            case Item.ItemID.ThreeWayShot:
                s.shotWay = s.shotWay == 1 ? 3 : s.shotWay + 3;
                s.shotDelay += 0.1f;
                break;
            case Item.ItemID.Line:
                s.shotLine += 1;
                break;
            case Item.ItemID.BigBullet:
                SetBulletType(BulletType.Big);
                s.damage += 0.75f;
                s.shotDelay += 0.075f;
                break;
            case Item.ItemID.GuidedBullet:
                s.guided = true;
                break;
            case Item.ItemID.SharpBullet:
                SetBulletType(BulletType.Sharp);
                s.damage += 0.5f;
                s.shotDelay += 0.05f;
                break;
            case Item.ItemID.SideShot:
                s.sideShot = true;
                break;
            case Item.ItemID.BackShot:
                s.backShot = true;
                break;
            case Item.ItemID.FourWayShot:
                s.shotDelay += 0.15f;
                s.shotWay = s.shotWay == 1 ? 4 : s.shotWay + 4;
                break;
            case Item.ItemID.RapidFire:
                s.shotDelay -= 0.05f;
                break;
            case Item.ItemID.Beam:
                // A beam on a beam costs nothing more: only the first one slows the guns.
                if (!IsLaserOrLightning(s.bulletType))
                {
                    s.damage -= 0.333f;
                    s.shotDelay += 0.4f;
                }
                SetBulletType(BulletType.Laser);
                break;
            case Item.ItemID.Missile:
                SetBulletType(BulletType.Missile);
                s.damage += 4f;
                s.shotDelay += 0.4f;
                break;
            case Item.ItemID.MachineGun:
                SetBulletType(BulletType.Small);
                s.damage -= 0.666f;
                s.shotLine += 1;
                s.shotDelay -= 0.0666f;
                break;
            case Item.ItemID.Option_Normal: MakeOption(optionPrefabs.normalShotOption); break;
            case Item.ItemID.Option_AutoTurret: MakeOption(optionPrefabs.autoTurretOption); break;
            case Item.ItemID.Option_Laser: MakeOption(optionPrefabs.laserOption); break;
            case Item.ItemID.Option_RapidShot: MakeOption(optionPrefabs.rapidShotOption); break;
            case Item.ItemID.Option_Missile: MakeOption(optionPrefabs.missileOption); break;
            case Item.ItemID.Option_TwoWayShot: MakeOption(optionPrefabs.twoWayShotOption); break;
            case Item.ItemID.Option_SharpShot: MakeOption(optionPrefabs.sharpShotOption); break;
            case Item.ItemID.Option_GuidedBullet: MakeOption(optionPrefabs.guidedBulletOption); break;
            case Item.ItemID.LockOn:
                s.lockOn = true;
                s.shotDelay -= 0.01f;
                break;
            case Item.ItemID.WideShot:
                SetBulletType(BulletType.Wide);
                break;
            case Item.ItemID.DamageField:
                s.damageFieldRange += s.damageFieldRange <= 0f ? 0.2f : 0.1f;
                break;
            case Item.ItemID.Railgun:
                SetBulletType(BulletType.Railgun);
                s.damage += 4f;
                s.shotDelay += 0.4f;
                break;
            case Item.ItemID.Option_FourWayShot: MakeOption(optionPrefabs.fourWayShotOption); break;
            case Item.ItemID.Option_BackShot: MakeOption(optionPrefabs.backShotOption); break;
            case Item.ItemID.Lightning:
                if (!IsLaserOrLightning(s.bulletType))
                {
                    s.damage -= 0.333f;
                    s.shotDelay += 0.15f;
                }
                SetBulletType(BulletType.Lightning);
                break;
            case Item.ItemID.DamageUp:
                s.damage += 0.2f;
                break;
            case Item.ItemID.Fire:
                SetBulletType(BulletType.Fire);
                s.shotDelay -= 0.1f;
                s.damage += 1.5f;
                break;
            case Item.ItemID.ThreeRoundBurst:
                // The first burst item gives exactly three volleys, later ones three more.
                s.burstTimes += s.burstTimes < 2 ? 2 : 3;
                s.shotDelay += 0.04f;
                break;
            case Item.ItemID.Wave:
                SetBulletType(BulletType.Wave);
                s.damage -= 0.3f;
                s.shotDelay -= 0.01f;
                break;
            case Item.ItemID.Option_Parallel: MakeOption(optionPrefabs.parallelOption); break;
            case Item.ItemID.ChainReaction_4way:
                s.chainReactionShots += 4;
                break;
            case Item.ItemID.ChainReaction_Side:
                s.chainReactionShots += 2;
                break;
            case Item.ItemID.VariableShot:
                s.shotWay += s.shotWay > 1 ? 2 : 1;
                s.shotDelay += 0.01f;
                s.variableShot = true;
                break;
            case Item.ItemID.Barrier:
                s.barrier += 3;
                break;
            case Item.ItemID.TwoRoundBurst:
                s.burstTimes += s.burstTimes < 2 ? 1 : 2;
                s.shotDelay += 0.03f;
                break;
            case Item.ItemID.ThornyBullet:
                SetBulletType(BulletType.Thorny);
                s.shotDelay -= 0.01f;
                s.damage += 0.2f;
                break;
            case Item.ItemID.Option_Clone: MakeOption(optionPrefabs.cloneOption); break;
            case Item.ItemID.Bubble:
                SetBulletType(BulletType.Bubble);
                s.damage -= 0.333f;
                s.shotDelay -= 0.05f;
                s.guided = true;
                break;
        }
        SetStatus();
    }

    /// <summary>
    /// Puts <paramref name="bulletType"/> in the status if the current type lets it in: the heavier kinds keep out
    /// the lighter ones, so a pickup of a lesser bullet never undoes a better one. The numbers of the item that asked
    /// still apply either way. The mounts are not written here.
    /// </summary>
    public void SetBulletType(BulletType bulletType)
    {
        if (MayReplace(status.bulletType, bulletType)) status.bulletType = bulletType;
    }

    private static bool MayReplace(BulletType current, BulletType next)
    {
        // A type from beyond the known list is let in from anywhere; a current one from beyond it lets nothing in.
        if (!IsKnown(next)) return IsKnown(current);
        return current switch
        {
            BulletType.Normal or BulletType.Small => true,
            BulletType.Big or BulletType.Wide or BulletType.Thorny => next is not (BulletType.Normal or BulletType.Small),
            BulletType.Sharp or BulletType.Wave or BulletType.Bubble => next is not (BulletType.Normal or BulletType.Big or BulletType.Small),
            BulletType.Missile or BulletType.Railgun or BulletType.Lightning or BulletType.Fire => IsHeavy(next),
            BulletType.Laser => IsHeavy(next) && next != BulletType.Lightning,
            _ => false,
        };
    }

    /// <summary>The kinds that only each other may replace.</summary>
    private static bool IsHeavy(BulletType type) =>
        type is BulletType.Missile or BulletType.Laser or BulletType.Railgun or BulletType.Lightning or BulletType.Fire;

    private static bool IsLaserOrLightning(BulletType type) => type is BulletType.Laser or BulletType.Lightning;

    private void MakeOption(Template? template)
    {
        if (template is not null) InstantiateOption(template);
    }
}
