/*
 * Describes the script-visible API to the native side in one bracketed sequence on env; the
 * classes and enums registered between the module start and end calls belong to module "Game".
 */
using Engine;
using Host.Resources;

namespace Vyn;

/// <summary>Every class and enumeration the scripts can reach, by module.</summary>
public static class Registers
{
    public static void Register(nint env)
    {
        Native.jvm_reg_start(env);
        Native.jvm_reg_mod_start(env, "Game");
        ByteArrayWrap.Register(env);
        TimerWrap.Register(env);
        RegHelper.RegisteEnum(env, typeof(AssetPriority));
        RegHelper.RegisteEnum(env, typeof(UrlAssetType));
        RegHelper.RegisteEnum(env, typeof(KeyCode));
        Native.jvm_reg_mod_end(env);
        Native.jvm_reg_end(env);
    }
}
