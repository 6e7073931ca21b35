using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.home.menu;

/// <summary>The dispatcher's row of the home pages: one short video for the video page.</summary>
public static class MenuRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Add(TCP_opration.获取一个短视频, typeof(MenuRows), static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 短视频类? video)) return;
            net.OnMain(() =>
            {
                net.短视频列表.Add(video);
                net.短视频已加载 = true;
            });
        });
    }
}
