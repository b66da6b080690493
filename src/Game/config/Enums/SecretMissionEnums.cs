namespace KV.Config;

public enum SecretMissionCategory
{
    Basic = 0,
    Advance = 1,
}

/// <summary>The combat actions a secret mission counts; the numbers are stored in the configuration.</summary>
public enum SecretMissionMetricName
{
    None = 0,
    Parry = 101,
    Evade = 102,
    CastSkill = 103,
    CastSkillAndHit = 104,
}

public enum SecretMissionCookieName
{
    Undefined = 0,
    SkillCategory = 1,
    SkillSubId = 2,
}

/// <summary>A rule change of a secret mission's fight.</summary>
public enum SecretMissionFlag
{
    Immortal = 0,
    FreeCast = 1,
}
