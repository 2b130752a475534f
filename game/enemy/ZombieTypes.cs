/// <summary>The zombie body variants, indexing a shell's list of variants.</summary>
public enum ZombieTypes
{
    ZombieType1 = 0,
    ZombieType2 = 1,
    ZombieType3 = 2,
    ZombieType4 = 3,
}
