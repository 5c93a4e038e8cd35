package varn.bridge;

import java.lang.reflect.InvocationHandler;
import java.lang.reflect.Method;

/**
 * Forwards every call on a Java interface proxy to the game: the one native method is
 * registered by the game's bridge and lands in its code, with the number of the game object
 * that implements the interface.
 */
public final class NativeHandler implements InvocationHandler {
    private final long id;

    public NativeHandler(long id) {
        this.id = id;
    }

    public long id() {
        return id;
    }

    @Override
    public native Object invoke(Object proxy, Method method, Object[] args) throws Throwable;
}
