package com.lumvo;

import com.lumvo.interf.ISdkAbCallback;
import com.lumvo.interf.ISdkAdCallback;
import com.lumvo.interf.ISdkFissionCallback;
import com.lumvo.interf.ISdkNtpCallback;

import java.nio.charset.StandardCharsets;
import java.nio.file.Files;
import java.nio.file.Path;
import java.util.ArrayList;
import java.util.HashMap;
import java.util.HashSet;
import java.util.List;
import java.util.Map;
import java.util.Set;

/**
 * A host SDK for the desktop and for the game's tests. It answers every call the game makes,
 * keeps its A/B content in a JSON file (one object of named contents), reports the network
 * time, and "shows" ads by calling the game back from its own threads after a short delay: a
 * rewarded show reports OnAdShow, OnRewarded, then OnAdClosed. Tests can make it fail, call
 * back for another position, throw from a method, or call in bursts; every call is recorded.
 */
public final class SdkCenter {
    public static final SdkCenter sInstance = new SdkCenter();

    private final List<String> calls = new ArrayList<>();
    private final Set<String> throwing = new HashSet<>();
    private final Map<Integer, Boolean> cached = new HashMap<>();
    private final List<ISdkAbCallback> abListeners = new ArrayList<>();
    private final List<String> abNames = new ArrayList<>();
    private volatile String abFile = System.getProperty("varn.host.ab", "");
    private volatile long ntpOffset = 0;
    private volatile boolean ntpKnown = true;
    private volatile boolean failShows = false;
    private volatile boolean cacheByDefault = true;
    private volatile int callbackPosition = 0;
    private volatile int delayMillis = 20;
    private volatile boolean logSwitch = false;
    private volatile boolean skipReward = false;
    private volatile ISdkFissionCallback shareListener;
    private int adTimes;

    private SdkCenter() {
    }

    // ---- What the game calls.

    public void OnGameInit() { record("OnGameInit"); }

    public void OnGameEnter() { record("OnGameEnter"); }

    public void AddAbListener(String abName, ISdkAbCallback callback) {
        record("AddAbListener", abName);
        synchronized (abListeners) {
            abListeners.add(callback);
            abNames.add(abName);
        }
        later(() -> callback.OnAbSuccess(abName, false));
    }

    public void AddNtpListener(ISdkNtpCallback callback) {
        record("AddNtpListener");
        if (ntpKnown) {
            later(callback::OnNtpGet);
        }
    }

    public boolean GetLogSwitch() { record("GetLogSwitch"); return logSwitch; }

    public String GetBuglyId() { record("GetBuglyId"); return "desktop-host"; }

    public boolean IsUpdateUser() { record("IsUpdateUser"); return false; }

    public void CheckShare() { record("CheckShare"); }

    public void EnterShare(int from) { record("EnterShare", from); }

    public void SetShareAppSwitch(boolean open) { record("SetShareAppSwitch", open); }

    public void SetShareListener(ISdkFissionCallback callback) {
        record("SetShareListener");
        shareListener = callback;
    }

    public void LoadAd(int position) { record("LoadAd", position); markCached(position); }

    public boolean HadCache(int position) {
        record("HadCache", position);
        synchronized (cached) {
            return cached.getOrDefault(position, cacheByDefault);
        }
    }

    public boolean ShowOpenAd(int position, String tracking, ISdkAdCallback callback) { return show("ShowOpenAd", position, tracking, callback, false); }

    public boolean ShowAd(int position, String tracking, ISdkAdCallback callback) { return show("ShowAd", position, tracking, callback, false); }

    public boolean Load2ShowAd(int position, String tracking, ISdkAdCallback callback) { return show("Load2ShowAd", position, tracking, callback, false); }

    public void LoadRewardAd(int position) { record("LoadRewardAd", position); markCached(position); }

    public void Load2ShowRewardAd(int position, String tracking, ISdkAdCallback callback) { show("Load2ShowRewardAd", position, tracking, callback, true); }

    public boolean ShowRewardAd(int position, String tracking, ISdkAdCallback callback) { return show("ShowRewardAd", position, tracking, callback, true); }

    public void AddAdListener(int position, ISdkAdCallback callback) { record("AddAdListener", position); }

    public void AdPageShow(int position, String tracking) { record("AdPageShow", position, tracking); }

    public void AdPageClick(int position, String tracking) { record("AdPageClick", position, tracking); }

    public void PostAbRequest(String name) { record("PostAbRequest", name); }

    public String GetAbContent(String name) {
        record("GetAbContent", name);
        String file = abFile;
        if (file.isEmpty()) {
            return "";
        }
        try {
            return MiniJson.member(Files.readString(Path.of(file), StandardCharsets.UTF_8), name);
        } catch (java.io.IOException e) {
            return "";
        }
    }

    public long GetCurrentNtpTime() { record("GetCurrentNtpTime"); return System.currentTimeMillis() + ntpOffset; }

    public boolean HadInitNtpTime() { record("HadInitNtpTime"); return ntpKnown; }

    public void Statics512(String event, String text) { record("Statics512", event, text); }

    public void Statics513(String event, String text) { record("Statics513", event, text); }

    public void Jump2PrivacyCenter() { record("Jump2PrivacyCenter"); }

    public void Jump2TermsUseCenter() { record("Jump2TermsUseCenter"); }

    public void Jump2Email() { record("Jump2Email"); }

    public void Jump2EmailForReal() { record("Jump2EmailForReal"); }

    public String GetEmail() { record("GetEmail"); return "support@varn-drop.example"; }

    public void Jump2GpMark() { record("Jump2GpMark"); }

    public void Jump2FbPage() { record("Jump2FbPage"); }

    public boolean IsLoadingReady() { record("IsLoadingReady"); return true; }

    public int GetNotchScreen() { record("GetNotchScreen"); return 0; }

    public synchronized int GetAdTimes() { record("GetAdTimes"); return adTimes; }

    // ---- What a test or the desktop tells the host.

    /** Every call since the last take, one per line: the method, then its arguments. */
    public static String takeCalls() {
        synchronized (sInstance.calls) {
            String all = String.join("\n", sInstance.calls);
            sInstance.calls.clear();
            return all;
        }
    }

    /** Back to how the host starts: no failures, no redirection, short delays, no recorded calls. */
    public static void reset() {
        setFailShows(false);
        setCacheByDefault(true);
        setCallbackPosition(0);
        setDelayMillis(5);
        setSkipReward(false);
        setThrowing("");
        setNtp(true, 0);
        setLogSwitch(false);
        synchronized (sInstance.abListeners) {
            sInstance.abListeners.clear();
            sInstance.abNames.clear();
        }
        sInstance.shareListener = null;
        takeCalls();
    }

    /** A rewarded show that the player closes before the reward: no OnRewarded. */
    public static void setSkipReward(boolean skip) { sInstance.skipReward = skip; }

    public static void setAbFile(String path) { sInstance.abFile = path; }

    /** Tells every A/B listener that its content changed, as a server push would. */
    public static void pushAb() {
        synchronized (sInstance.abListeners) {
            for (int i = 0; i < sInstance.abListeners.size(); i++) {
                ISdkAbCallback callback = sInstance.abListeners.get(i);
                String name = sInstance.abNames.get(i);
                sInstance.later(() -> callback.OnAbSuccess(name, false));
            }
        }
    }

    public static void setFailShows(boolean fail) { sInstance.failShows = fail; }

    public static void setCacheByDefault(boolean cache) {
        sInstance.cacheByDefault = cache;
        synchronized (sInstance.cached) {
            sInstance.cached.clear();
        }
    }

    /** 0: call back for the position shown; anything else: for that position instead. */
    public static void setCallbackPosition(int position) { sInstance.callbackPosition = position; }

    public static void setDelayMillis(int millis) { sInstance.delayMillis = Math.max(0, millis); }

    public static void setNtp(boolean known, long offsetMillis) {
        sInstance.ntpKnown = known;
        sInstance.ntpOffset = offsetMillis;
    }

    public static void setLogSwitch(boolean on) { sInstance.logSwitch = on; }

    /** The named method throws from now on (empty: none does). */
    public static void setThrowing(String method) {
        synchronized (sInstance.throwing) {
            sInstance.throwing.clear();
            if (!method.isEmpty()) {
                sInstance.throwing.add(method);
            }
        }
    }

    public static void shareSwitch(boolean fission, boolean cross, int rewardType, double target) {
        ISdkFissionCallback listener = sInstance.shareListener;
        if (listener != null) {
            sInstance.later(() -> listener.OnShareSwitchStateChange(fission, cross, rewardType, target));
        }
    }

    public static void shareReward(int rewardType, double value) {
        ISdkFissionCallback listener = sInstance.shareListener;
        if (listener != null) {
            sInstance.later(() -> listener.ShowShareReward(rewardType, value));
        }
    }

    /**
     * Calls the callback from {@code threads} threads at once, {@code perThread} times each, as
     * OnAbSuccess("thread:sequence", false); returns when every call has been made.
     */
    public static void burst(ISdkAbCallback callback, int threads, int perThread) throws InterruptedException {
        Thread[] workers = new Thread[threads];
        for (int t = 0; t < threads; t++) {
            final int thread = t;
            workers[t] = new Thread(() -> {
                for (int i = 0; i < perThread; i++) {
                    callback.OnAbSuccess(thread + ":" + i, false);
                }
            }, "host-burst-" + t);
            workers[t].start();
        }
        for (Thread worker : workers) {
            worker.join();
        }
    }

    // ---- Inside.

    private boolean show(String method, int position, String tracking, ISdkAdCallback callback, boolean rewarded) {
        record(method, position, tracking);
        int reported = callbackPosition != 0 ? callbackPosition : position;
        if (failShows) {
            later(() -> callback.OnAdFail(reported));
            return false;
        }
        later(() -> {
            callback.OnAdShow(reported);
            if (rewarded && !skipReward) {
                synchronized (this) {
                    adTimes++;
                }
                callback.OnRewarded(reported);
            }
            callback.OnAdClosed(reported);
        });
        return true;
    }

    private void markCached(int position) {
        synchronized (cached) {
            cached.put(position, true);
        }
    }

    private void later(Runnable action) {
        int delay = delayMillis;
        Thread thread = new Thread(() -> {
            try {
                Thread.sleep(delay);
                action.run();
            } catch (InterruptedException e) {
                Thread.currentThread().interrupt();
            }
        }, "host-callback");
        thread.setDaemon(true);
        thread.start();
    }

    private void record(String method, Object... args) {
        StringBuilder line = new StringBuilder(method);
        for (Object arg : args) {
            line.append(' ').append(arg);
        }
        synchronized (calls) {
            calls.add(line.toString());
        }
        synchronized (throwing) {
            if (throwing.contains(method)) {
                throw new IllegalStateException("the host failed in " + method);
            }
        }
    }
}
