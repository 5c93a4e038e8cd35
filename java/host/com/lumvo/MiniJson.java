package com.lumvo;

/** Just enough JSON for the A/B file: the text of one member of the top-level object. */
final class MiniJson {
    private MiniJson() {
    }

    /** The raw value text of the member {@code name}, or "" when the text has none. */
    static String member(String text, String name) {
        int i = skip(text, 0);
        if (i >= text.length() || text.charAt(i) != '{') {
            return "";
        }
        i++;
        while (true) {
            i = skip(text, i);
            if (i >= text.length() || text.charAt(i) != '"') {
                return "";
            }
            int keyEnd = endOfString(text, i);
            String key = text.substring(i + 1, keyEnd - 1);
            i = skip(text, keyEnd);
            if (i >= text.length() || text.charAt(i) != ':') {
                return "";
            }
            int start = skip(text, i + 1);
            int end = endOfValue(text, start);
            if (end < 0) {
                return "";
            }
            if (key.equals(name)) {
                return text.substring(start, end).trim();
            }
            i = skip(text, end);
            if (i >= text.length() || text.charAt(i) != ',') {
                return "";
            }
            i++;
        }
    }

    private static int skip(String text, int i) {
        while (i < text.length() && Character.isWhitespace(text.charAt(i))) {
            i++;
        }
        return i;
    }

    private static int endOfString(String text, int i) {
        for (int j = i + 1; j < text.length(); j++) {
            char c = text.charAt(j);
            if (c == '\\') {
                j++;
            } else if (c == '"') {
                return j + 1;
            }
        }
        return text.length();
    }

    private static int endOfValue(String text, int i) {
        int depth = 0;
        for (int j = i; j < text.length(); j++) {
            char c = text.charAt(j);
            if (c == '"') {
                j = endOfString(text, j) - 1;
            } else if (c == '{' || c == '[') {
                depth++;
            } else if (c == '}' || c == ']') {
                if (depth == 0) {
                    return j;
                }
                depth--;
                if (depth == 0) {
                    return j + 1;
                }
            } else if (c == ',' && depth == 0) {
                return j;
            }
        }
        return depth == 0 ? text.length() : -1;
    }
}
