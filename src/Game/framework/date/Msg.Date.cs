/*
 * Announces a period's turn, passing its type as sole argument.
 */
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game;

public static partial class Msg
{
    public static void NewDate(MyDateType type) => Send.SendMsg(SendType.NewDate, [type]);
}
